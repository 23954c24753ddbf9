using Engine.Core;
using Engine.UI;
using Halvern.UI.Chest;
using Halvern.Windows;

/// <summary>The row of one reward in a reveal: its picture and amount; <see cref="OnRewarded"/> plays when it is credited.</summary>
public class RewardItemWidget : Behaviour
{
    public Image? picture;
    public Text? amountText;

    /// <summary>The reward shown last.</summary>
    public UIRewardItem? Reward { get; private set; }

    public virtual void SetReward(UIRewardItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Reward = item;
        if (amountText is not null)
        {
            amountText.text = UIConfiguration.FormatQuantity(item.amount);
        }
    }

    public virtual void OnRewarded()
    {
    }
}
