/*
 * Hands out card widgets one per slot, in the order the slots are found below this object, and
 * ties each slot's drop check to its widget. GetWidget advances a counter that ClearDeck resets,
 * so a refill needs ClearDeck first.
 */
using System.Numerics;
using Engine.Core;

namespace Halvern.UI.Lobby.Deck;

/// <summary>The deck grid: each tile sits at the centre of the next of its fixed <see cref="DeckSlot"/>s.</summary>
public sealed class DeckCollection : CardCollection
{
    private DeckSlot[]? deckSlots;
    private int deckSlotUsed;

    public IReadOnlyList<DeckSlot> Slots => deckSlots ??= GetComponentsInChildren<DeckSlot>(true);

    protected override bool ResizesToContent => false;

    public override CardWidget? GetWidget()
    {
        var slots = Slots;
        // Checked before the base is asked, so no widget is taken without a slot: with 8 slots,
        // the ninth call returns null.
        if (deckSlotUsed >= slots.Count)
        {
            return null;
        }
        var widget = base.GetWidget();
        if (widget is null)
        {
            return null;
        }
        var slot = slots[deckSlotUsed++];
        widget.transform.SetParent(slot.transform, false);
        if (widget.transform is RectTransform rect)
        {
            rect.anchorMin = new Vector2(0.5f, 0.5f);
            rect.anchorMax = new Vector2(0.5f, 0.5f);
        }
        slot.Validate = () =>
        {
            onSelect?.Invoke(widget);
            return true;
        };
        return widget;
    }

    public override void ClearDeck(bool disable)
    {
        base.ClearDeck(disable);
        var slots = Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            // The delegate captures its widget; left in place, an emptied slot would still accept
            // drops and select the old card.
            slots[i].Validate = null;
        }
        deckSlotUsed = 0;
    }

    public override Vector2 GetLayoutPosition(int index) => Vector2.Zero;
}
