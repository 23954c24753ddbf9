using Engine.UI;
using Halvern.Windows;
using Kestrune.Pool;

namespace Halvern.UI.Quest;

/// <summary>The pooled reward tile of a quest: its amount, and a tap raising <see cref="onShowReward"/>.</summary>
public class QuestReward : SimplePoolableObject
{
    public Action? onShowReward;
    public Text? amount;
    public Button? button;
    public int quantity;
    public bool isReady;

    public string AmountText => amount?.text ?? string.Empty;

    public void SetAmount(int value)
    {
        quantity = value;
        if (amount is not null)
        {
            amount.text = UIConfiguration.FormatQuantity(value);
        }
    }

    /// <summary>Plays the reward's collection; <paramref name="callback"/> runs when it is over (at once here).</summary>
    public virtual void Collect(Action? callback) => callback?.Invoke();

    public virtual void SetReadyToCollect(bool state) => isReady = state;

    protected override void Awake()
    {
        base.Awake();
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(() => onShowReward?.Invoke());
    }

    protected override void OnDeactivate()
    {
        onShowReward = null;
        base.OnDeactivate();
    }
}
