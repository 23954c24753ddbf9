/*
 * Orders cards by static id inside the owned and unlocked groups that the base compares first.
 */
using Engine.Rendering;

namespace Halvern.UI.Lobby.Deck;

/// <summary>By static id.</summary>
public sealed class IndexComparer : DeckComparer
{
    public IndexComparer()
        : base("IndexComparer", false)
    {
    }

    public override string GetCategoryName(CardWidget widget) => string.Empty;

    public override Sprite? GetCategorySprite(CardWidget widget) => null;

    public override int SubComparer(CardWidget a, CardWidget b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        // The base's closing id comparison ignores sortingPositive; this key is what lets the id
        // order reverse.
        return Sign(a.CardId.CompareTo(b.CardId));
    }
}
