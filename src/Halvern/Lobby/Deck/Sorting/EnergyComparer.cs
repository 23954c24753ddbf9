/*
 * Orders cards by energy cost inside the owned and unlocked groups the base forms first; without a
 * category split the header name stays empty.
 */
using Engine.Rendering;

namespace Halvern.UI.Lobby.Deck;

/// <summary>By energy cost.</summary>
public sealed class EnergyComparer : DeckComparer
{
    public EnergyComparer()
        : base("EnergyComparer", false)
    {
    }

    public override string GetCategoryName(CardWidget widget) => string.Empty;

    public override Sprite? GetCategorySprite(CardWidget widget) => null;

    public override int SubComparer(CardWidget a, CardWidget b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        // Costs 2 and 5 give -1, which the base flips when sortingPositive is false.
        return Sign(a.EnergyCost.CompareTo(b.EnergyCost));
    }
}
