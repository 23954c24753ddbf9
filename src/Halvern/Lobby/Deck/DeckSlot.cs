using Kestrune.UI;

namespace Halvern.UI.Lobby.Deck;

/// <summary>
/// A deck position the floating card can be dropped on. The drop is taken only when <see cref="Validate"/> answers
/// true; it runs first, so the equip request (and the swap animation from where the card was let go) starts before
/// the floating card is put back. Otherwise the card glides back.
/// </summary>
public sealed class DeckSlot : DropReceiver
{
    public Func<bool>? Validate;

    protected override void OnDraggableDropped(Draggable d)
    {
        if (Validate is null || !Validate())
        {
            return;
        }
        base.OnDraggableDropped(d);
        OnDraggableExit(d);
    }
}
