using Halvern.StaticData.Data;
using Halvern.UI.Chest;
using Halvern.Windows;
using Kestrune.UI;
using Registry = Halvern.StaticData.StaticData;

/// <summary>A card reward row: the amount with the card's rarity sprite, and a counter of owned cards that climbs by the amount won.</summary>
public sealed class CardRewardItemWidget : RewardItemWidget
{
    public LimitedCollector? collector;
    public float amountToCollect;

    public override void SetReward(UIRewardItem item)
    {
        base.SetReward(item);
        amountToCollect = item.amount;
        if (Registry.GetEntityComponent<GCard>(item.id) is { } card && amountText is not null)
        {
            amountText.text = UIConfiguration.FormatCardQuantity(item.amount, card.rarity);
        }
        if (collector is not null)
        {
            collector.SetLimit(item.nextUpgrade > 0 ? item.nextUpgrade : int.MaxValue);
            collector.SetValue(item.possessAmount);
            collector.Reset();
        }
    }

    public override void OnRewarded()
    {
        base.OnRewarded();
        collector?.Collect(amountToCollect);
    }
}
