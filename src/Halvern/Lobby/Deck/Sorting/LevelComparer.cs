/*
 * Orders cards by level inside the owned and unlocked groups the base forms first; equal levels
 * fall through to the ascending static id.
 */
using Engine.Rendering;

namespace Halvern.UI.Lobby.Deck;

/// <summary>By card level.</summary>
public sealed class LevelComparer : DeckComparer
{
    public LevelComparer()
        : base("LevelComparer", false)
    {
    }

    public override string GetCategoryName(CardWidget widget) => string.Empty;

    public override Sprite? GetCategorySprite(CardWidget widget) => null;

    public override int SubComparer(CardWidget a, CardWidget b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        // Levels 3 and 7 give -1, so lower levels lead while sortingPositive holds.
        return Sign(a.Level.CompareTo(b.Level));
    }
}
