using Halvern.StaticData.Data;
using Halvern.Windows;

namespace Halvern.UI.Presenter;

/// <summary>A league's entries in the "leagues" map: its own (picture and name) and its division's.</summary>
public static class SeasonLeagueEntries
{
    public static AssetMap.ItemConfig? League(AssetMap? map, ulong leagueId) =>
        map?.GetItemConfig(StaticData.StaticData.GetEntityComponent<GMatchLeague>(leagueId)?.sceneAssetId);

    public static AssetMap.ItemConfig? Division(AssetMap? map, ulong leagueId) =>
        StaticData.StaticData.GetEntityComponent<GMatchLeague>(leagueId) is { } league ? map?.GetItemConfig(league.sceneAssetId + "_division") : null;
}
