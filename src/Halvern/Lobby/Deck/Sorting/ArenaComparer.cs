/*
 * Splits the collection into one category per league, ordered by medal threshold, with a localised
 * league name and no picture as header.
 */
using Engine.Rendering;
using Kestrune.Localisation;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.UI.Lobby.Deck;

/// <summary>By the league that brings the card (its league's medal threshold); cards without league last.</summary>
public sealed class ArenaComparer : DeckComparer
{
    /// <summary>
    /// True makes the base compare the league before ownership, so an unowned card of a lower
    /// league precedes an owned one of a higher league while sortingPositive holds.
    /// </summary>
    public ArenaComparer()
        : base("ArenaComparer", true)
    {
    }

    public override string GetCategoryName(CardWidget widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        var league = Registry.GetLeagueForCard(widget.CardId);
        return league is null ? "Unknown" : Localisation.GetLocaleText("item", league.sceneAssetId + "_name", "text");
    }

    public override Sprite? GetCategorySprite(CardWidget widget) => null;

    public override int SubComparer(CardWidget a, CardWidget b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return Sign(Registry.GetEloForCard(a.CardId).CompareTo(Registry.GetEloForCard(b.CardId)));
    }
}
