using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvern.Meta;

namespace Halvern.Economy;

/// <summary>
/// The chest row: hands each slot widget below it the record of its slot, tells all of them whether a chest of slots
/// 0 to 3 is unlocking, and reports taps and newly shown chests by slot.
/// </summary>
public sealed class ChestSlots : Behaviour
{
    public Action<int>? onSelectSlot;
    public Action<int>? onDisplaySlot;

    private ChestSlotWidget[] slots = [];
    private CanvasGroup? canvasGrp;

    public MetaRewardsData? Rewards
    {
        set
        {
            // The row may be filled before its page first wakes: its widgets are found as they are needed.
            EnsureWidgets();
            var unlocking = false;
            foreach (var widget in slots)
            {
                if (value is null || !IsAlive(widget) || widget.slotIndex < 0 || widget.slotIndex >= value.rewards.Length)
                {
                    continue;
                }
                var record = value.rewards[widget.slotIndex];
                widget.Reward = record;
                if (widget.slotIndex <= 3 && !string.IsNullOrEmpty(record.assetId) && !record.isLocked)
                {
                    unlocking = true;
                }
            }
            foreach (var widget in slots)
            {
                if (IsAlive(widget))
                {
                    widget.SetChestIsUnlocking(unlocking);
                }
            }
        }
    }

    public Vector2 GetSlotChestPosition(int index) => Find(index)?.GetChestScreenPosition() ?? Vector2.Zero;

    public RectTransform? GetSlot(int index) => Find(index)?.transform as RectTransform;

    public ChestSlotWidget? Find(int index)
    {
        EnsureWidgets();
        foreach (var widget in slots)
        {
            if (widget.slotIndex == index)
            {
                return widget;
            }
        }
        return null;
    }

    public void DisableInteraction()
    {
        if (canvasGrp is not null)
        {
            canvasGrp.interactable = false;
        }
    }

    public void RestoreInteraction()
    {
        if (canvasGrp is not null)
        {
            canvasGrp.interactable = true;
        }
    }

    protected override void Awake() => EnsureWidgets();

    private void EnsureWidgets()
    {
        canvasGrp ??= GetComponent<CanvasGroup>();
        if (slots.Length > 0)
        {
            return;
        }
        slots = GetComponentsInChildren<ChestSlotWidget>(true);
        foreach (var widget in slots)
        {
            var index = widget.slotIndex;
            widget.onClick = () => onSelectSlot?.Invoke(index);
            widget.onDisplay = () => onDisplaySlot?.Invoke(index);
        }
    }
}
