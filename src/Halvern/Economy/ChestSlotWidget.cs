using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.Windows;
using Kestrune.UI;

namespace Halvern.Economy;

/// <summary>
/// One reward slot of the chest row: empty, locked, opening (its timer runs) or open. Taps go to the row. The star and
/// free chests derive from it.
/// </summary>
public class ChestSlotWidget : Behaviour, IUpdate
{
    public enum SlotState
    {
        Empty,
        Locked,
        Opening,
        Open,
    }

    public int slotIndex;
    public Button? button;
    public Text? label;
    public Text? timer;
    public Image? chestImage;

    internal Action<ChestSlotWidget>? onSelect;
    internal Action<ChestSlotWidget>? onDisplayed;

    private MetaRewardsData.Reward reward;
    private int lastSecond = -1;

    public SlotState State { get; protected set; } = SlotState.Empty;

    /// <summary>When the chest unlocks: the epoch plus its creation date plus its cooldown.</summary>
    public DateTime eta { get; private set; }

    public MetaRewardsData.Reward Reward => reward;

    public virtual void SetReward(MetaRewardsData.Reward value)
    {
        var hadChest = !string.IsNullOrEmpty(reward.assetId);
        reward = value;
        eta = UIConfiguration.Epoch.AddMilliseconds(value.creationDate).AddSeconds(value.consumeCooldown);
        UpdateReward();
        if (!hadChest && !string.IsNullOrEmpty(value.assetId) && !value.displayed)
        {
            onDisplayed?.Invoke(this);
        }
    }

    public virtual void UpdateReward()
    {
        if (string.IsNullOrEmpty(reward.assetId))
        {
            SetState(SlotState.Empty);
        }
        else if (reward.isLocked)
        {
            SetState(SlotState.Locked);
        }
        else
        {
            SetState(eta > PluginManager.ServerTime ? SlotState.Opening : SlotState.Open);
        }
    }

    public virtual void onOpeningComplete() => SetState(SlotState.Open);

    public virtual void SetPending(bool pending)
    {
        if (button is not null)
        {
            button.interactable = !pending;
        }
    }

    public virtual Vector2 GetChestScreenPosition() => Utilities.GetScreenPostion(transform);

    public virtual void Update()
    {
        if (State != SlotState.Opening)
        {
            return;
        }
        var left = eta - PluginManager.ServerTime;
        if (left <= TimeSpan.Zero)
        {
            onOpeningComplete();
            return;
        }
        var second = (int)left.TotalSeconds;
        if (second != lastSecond && timer is not null)
        {
            lastSecond = second;
            timer.text = Countdown(left);
        }
    }

    protected override void Awake() => button?.onClick.AddListener(() => onSelect?.Invoke(this));

    protected void SetState(SlotState state)
    {
        State = state;
        lastSecond = -1;
        if (label is not null)
        {
            label.text = state == SlotState.Empty ? string.Empty : reward.assetId;
        }
        if (timer is not null)
        {
            timer.text = state switch
            {
                SlotState.Locked => "Locked",
                SlotState.Open => "Open",
                _ => string.Empty,
            };
        }
        if (chestImage is not null)
        {
            chestImage.color = state switch
            {
                SlotState.Empty => new Color(1f, 1f, 1f, 0.15f),
                SlotState.Locked => new Color(0.55f, 0.45f, 0.3f, 1f),
                SlotState.Opening => new Color(0.85f, 0.65f, 0.25f, 1f),
                _ => new Color(0.95f, 0.8f, 0.2f, 1f),
            };
        }
    }

    private static string Countdown(TimeSpan left) =>
        left.TotalHours >= 1
            ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(int)left.TotalHours}h {left.Minutes:D2}m")
            : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{left.Minutes}m {left.Seconds:D2}s");
}
