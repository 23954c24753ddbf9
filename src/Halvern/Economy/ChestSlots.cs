using System.Numerics;
using Engine.Core;
using Halvern.Meta;

namespace Halvern.Economy;

/// <summary>The chest row: one widget per reward slot, found among its children; it reports taps and newly shown chests by slot.</summary>
public sealed class ChestSlots : Behaviour
{
    public Action<int>? onSelectSlot;
    public Action<int>? onDisplaySlot;

    private ChestSlotWidget[] widgets = [];

    public MetaRewardsData? Rewards
    {
        set
        {
            if (value is null)
            {
                return;
            }
            // The row may be filled before its page first wakes: its widgets are found as they are needed.
            EnsureWidgets();
            foreach (var widget in widgets)
            {
                if (widget.slotIndex >= 0 && widget.slotIndex < value.rewards.Length)
                {
                    widget.SetReward(value.rewards[widget.slotIndex]);
                }
            }
        }
    }

    public Vector2 GetSlotChestPosition(int index) => Find(index)?.GetChestScreenPosition() ?? Vector2.Zero;

    public RectTransform? GetSlot(int index) => Find(index)?.transform as RectTransform;

    public ChestSlotWidget? Find(int index)
    {
        EnsureWidgets();
        foreach (var widget in widgets)
        {
            if (widget.slotIndex == index)
            {
                return widget;
            }
        }
        return null;
    }

    protected override void Awake() => EnsureWidgets();

    private void EnsureWidgets()
    {
        if (widgets.Length > 0)
        {
            return;
        }
        widgets = GetComponentsInChildren<ChestSlotWidget>(true);
        foreach (var widget in widgets)
        {
            widget.onSelect = w => onSelectSlot?.Invoke(w.slotIndex);
            widget.onDisplayed = w => onDisplaySlot?.Invoke(w.slotIndex);
        }
    }
}
