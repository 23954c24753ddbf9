using Halvern.UI.Presenter;
using Halvern.Windows;
using Registry = Halvern.StaticData.StaticData;
using Row = Halvern.Windows.PopupLeagueInfo.UILeagueData;

namespace Halvern.Desktop.Windows;

/// <summary>
/// The ladder rows of the game data for the league windows shown alone, built as the game builds them over the
/// shipped league, hero and stat maps, in ascending order of medals.
/// </summary>
public static class SampleLeagues
{
    private static readonly string[] Archives = ["ui/assetmaps/leagues", "ui/assetmaps/heroes", "ui/assetmaps/stats", "ui/icons"];

    /// <summary>The league info's ladder: leagues with the same icon folded into one row, season leagues into divisions.</summary>
    public static Row[] Ladder(SampleData data)
    {
        var (leagues, heroes, _) = Maps(data);
        return LeagueInfoPresenter.GetSortedLeagues(leagues, heroes);
    }

    /// <summary>The promotion's row of the first league (by medals) that unlocks a hero, or of the first league.</summary>
    public static Row Promotion(SampleData data)
    {
        var (leagues, heroes, stats) = Maps(data);
        var rows = Registry.Leagues.OrderBy(Registry.GetMedalForLeague).Select(id => PromotionPresenter.GetLeagueData(id, leagues, heroes, stats)).ToList();
        return rows.Find(r => r.heroes.Length > 0) ?? (rows.Count > 0 ? rows[0] : new Row());
    }

    private static (AssetMap Leagues, AssetMap Heroes, AssetMap Stats) Maps(SampleData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        data.LogInSamplePlayer();
        if (Registry.Leagues.Count == 0)
        {
            Registry.Init();
        }
        var archives = SampleArt.OpenArchives(Engine.Hosting.EngineHost.RequireCurrent().Folders.ReadOnlyPath, Archives);
        return (SampleArt.Map(archives, "leagues"), SampleArt.Map(archives, "heroes"), SampleArt.Map(archives, "stats"));
    }
}
