using Halvern.StaticData.Data;
using Halvern.UI.Presenter;
using Halvern.UI.Season;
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

    /// <summary>The medals that open the first season league.</summary>
    public static uint SeasonMedals()
    {
        if (Registry.Leagues.Count == 0)
        {
            Registry.Init();
        }
        var first = Registry.Leagues.OrderBy(Registry.GetMedalForLeague).FirstOrDefault(id => Registry.GetEntityComponent<GMatchSeasonLeague>(id) is not null);
        return (uint)Math.Max(0, Registry.GetMedalForLeague(first));
    }

    /// <summary>
    /// Gives a season popup shown alone the shipped pictures and names of a season league, as its presenter does from
    /// the "leagues" map: the league reached with <paramref name="medals"/>, or the first season league without.
    /// </summary>
    public static void Dress(PopupSeason view, uint? medals = null)
    {
        ArgumentNullException.ThrowIfNull(view);
        var league = Registry.GetLeagueForMedals(medals ?? SeasonMedals());
        var root = Engine.Hosting.EngineHost.RequireCurrent().Folders.ReadOnlyPath;
        var map = SampleArt.Map(SampleArt.OpenArchives(root, "ui/assetmaps/leagues", "ui/icons"), "leagues");
        var (entry, division) = SeasonLeagueEntries.Show(view, map, league);
        switch (view)
        {
            case PopupSeasonPromotion promotion when division is not null:
                promotion.DivisionNameId = division.NameLocId;
                break;
            case PopupSeasonEnd end when entry is not null && division is not null:
                end.ChestLeagueNameId = entry.NameLocId;
                end.ChestLeagueDivisionId = division.NameLocId;
                break;
        }
    }
}

