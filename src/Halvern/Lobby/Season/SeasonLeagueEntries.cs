using Halvern.StaticData.Data;
using Halvern.UI.Season;
using Halvern.Windows;

namespace Halvern.UI.Presenter;

/// <summary>A league's entries in the "leagues" map: its own (picture and name) and its division's.</summary>
public static class SeasonLeagueEntries
{
    public static AssetMap.ItemConfig? League(AssetMap? map, ulong leagueId) =>
        map?.GetItemConfig(StaticData.StaticData.GetEntityComponent<GMatchLeague>(leagueId)?.sceneAssetId);

    public static AssetMap.ItemConfig? Division(AssetMap? map, ulong leagueId) =>
        StaticData.StaticData.GetEntityComponent<GMatchLeague>(leagueId) is { } league ? map?.GetItemConfig(league.sceneAssetId + "_division") : null;

    /// <summary>
    /// Shows the league's picture and name, and its division's picture, on a season popup (what the map lacks stays as
    /// it is); returns both entries for the popup's other lines.
    /// </summary>
    public static (AssetMap.ItemConfig? League, AssetMap.ItemConfig? Division) Show(PopupSeason view, AssetMap? map, ulong leagueId)
    {
        ArgumentNullException.ThrowIfNull(view);
        var league = League(map, leagueId);
        if (league is not null)
        {
            view.LeagueIcon = league.picture;
            view.LeagueNameId = league.NameLocId;
        }
        var division = Division(map, leagueId);
        if (division is not null)
        {
            view.DivisionIcon = division.picture;
        }
        return (league, division);
    }
}
