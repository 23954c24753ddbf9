/*
 * Checks how league entities are folded into ladder rows, first on seven small leagues and then in
 * a running lobby. LeagueInfoPresenterTests serves its entities and initialises the static data in
 * the constructor, so its tests differ only in the look-up maps they pass to GetSortedLeagues, and
 * they compare rows through the text made by Describe. LeagueInfoFromTheLobbyTests prepares a
 * player before the lobby starts, then opens the ladder, the season help and a card info in turn,
 * waiting for each window before it reads from it.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Halvern.Tests.Data;
using Halvern.UI.Presenter;
using Halvern.Windows;
using static Halvern.Tests.Data.Fixtures;

namespace Halvern.Tests.Leagues;

/// <summary>The league ladder folded from small static data and look-up maps.</summary>
public sealed class LeagueInfoPresenterTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly StaticDataScope scope = new();
    /// <summary>
    /// Keeps one Sprite per name, so that a test can ask Picture again for a name and compare by
    /// reference with what the presenter put in a row.
    /// </summary>
    private readonly Dictionary<string, Sprite> pictures = new();

    public LeagueInfoPresenterTests()
    {
        // Medals: 10 at 0, 11 at 100, season 20 at 200, 12 at 250, season 21 at 400, 13 at 500, season 22 at 600.
        scope.Serve(
            Entity(2, "initial", Transaction("")),
            Entity(4, "setup", ServerSetup((10, 0, 0), (11, 0, 100), (20, 0, 200), (12, 0, 250), (21, 0, 400), (13, 0, 500), (22, 0, 600))),
            WithChilds(72, "chests"),
            Entity(10, "l10", League("_a", "\"sceneAssetId\": \"a\""), Pool(701, 702)),
            Entity(11, "l11", League("_a", "\"sceneAssetId\": \"a\""), Pool(703)),
            Entity(20, "s20", League("_s", "\"sceneAssetId\": \"s\""), Season(900)),
            Entity(12, "l12", League("_a", "\"sceneAssetId\": \"a\""), Pool(704)),
            Entity(21, "s21", League("_s", "\"sceneAssetId\": \"s\""), Season(901)),
            Entity(13, "l13", League("_b", "\"sceneAssetId\": \"b\"")),
            Entity(22, "s22", League("_t", "\"sceneAssetId\": \"t\""), Season(902)),
            Entity(701, "c1", Card(2), Item("c1")),
            Entity(702, "c2", Card(0), Item("c2")),
            Entity(703, "hero", Card(4), Item("hero")),
            Entity(704, "c4", Card(1), Item("c4")));
        // Has to follow Serve, since the ladder is built from the static data that is in place
        // when Init runs.
        StaticData.StaticData.Init();
    }

    public void Dispose()
    {
        scope.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The endReward given here comes back as the rewardId of the league's division: Season(900) on
    /// league 20 shows as "20:900".
    /// </summary>
    private static string Season(ulong endReward) => Record("gMatchSeasonLeague", 1196249943, $"\"resetMedals\": 100, \"endReward\": {endReward}");

    private Sprite Picture(string name) => pictures.TryGetValue(name, out var known) ? known : pictures[name] = new Sprite(new Texture(1, 1, name), new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 100f, name);

    private AssetMap Map(params string[] ids) => new() { items = ids.Select(id => new AssetMap.ItemConfig { id = id, picture = Picture(id) }).ToArray() };

    /// <summary>
    /// Writes a row as id[cards|heroes|divisions], each division as id:reward. A row with no cards,
    /// heroes or divisions therefore reads "13[||]".
    /// </summary>
    private static string Describe(PopupLeagueInfo.UILeagueData row) =>
        row.id + "[" + string.Join(",", row.cards.Select(c => c.id)) + "|" + string.Join(",", row.heroes.Select(h => h.id)) + "|"
        + string.Join(",", row.divisions.Select(d => d.id + ":" + d.rewardId)) + "]";

    [Fact]
    public void Runs_of_one_icon_fold_into_their_head_and_the_other_kind_never_breaks_a_run()
    {
        // "t" and "t_division" are left out on purpose: league 22 then has no icon and cannot join
        // the run of "s" headed by 20.
        var ladder = LeagueInfoPresenter.GetSortedLeagues(Map("a", "s", "b", "s_division"), Map("hero"));

        // League 12 joins row 10 although season 20 lies between them at 200 medals. Cards are
        // ordered within each league's pool and then appended: 702 comes before 701, and 704 from
        // league 12 comes last. 703 is listed as a hero.
        Assert.Equal(new[] { "10[702,701,704|703|]", "20[||20:900,21:901]", "13[||]", "22[||22:902]" }, ladder.Select(Describe));
        Assert.Equal("a_name", ladder[0].leagueLocId);
        Assert.Same(Picture("a"), ladder[0].leagueIcon);
        Assert.Same(Picture("hero"), ladder[0].heroes[0].portrait);
        Assert.Same(Picture("s_division"), ladder[1].divisions[0].icon);
        Assert.Null(ladder[3].divisions[0].icon);
        // A folded row keeps the medals of its head, so 100, 250 and 400 do not appear.
        Assert.Equal(new[] { 0, 200, 500, 600 }, ladder.Select(r => r.medals));
        Assert.Equal(new[] { false, true, false, true }, ladder.Select(r => r.isSeason));
    }

    [Fact]
    public void Without_look_up_maps_every_row_counts_as_having_no_icon()
    {
        var ladder = LeagueInfoPresenter.GetSortedLeagues(null, null);

        // With no icons at all, leagues of one kind look alike and fold together: 13 disappears
        // into 10, adding nothing because it has no pool, and 22 joins 20 as a third division.
        Assert.Equal(new[] { "10[702,701,704|703|]", "20[||20:900,21:901,22:902]" }, ladder.Select(Describe));
        Assert.Equal(string.Empty, ladder[0].leagueLocId);
        Assert.Null(ladder[0].heroes[0].portrait);
    }

    [Fact]
    public void A_league_alone_in_its_run_keeps_its_own_rows_and_a_season_league_its_own_division()
    {
        // Here "t" has an icon, unlike in the first test, and 22 still stands alone because that
        // icon differs from the one of 20 and 21.
        var ladder = LeagueInfoPresenter.GetSortedLeagues(Map("a", "s", "b", "t"), null);

        Assert.Equal("13[||]", Describe(ladder[2]));
        Assert.Equal("22[||22:902]", Describe(ladder[3]));
        Assert.All(ladder.SelectMany(r => r.divisions), d => Assert.False(d.active));
    }
}

/// <summary>The league ladder opened from the real lobby's battle page.</summary>
public sealed class LeagueInfoFromTheLobbyTests : IDisposable
{
    /// <summary>
    /// The player state is prepared through beforeLobby, so the lobby already finds the achievement
    /// at progress 2 when it starts. An existing entry is updated, and one is added only when there
    /// is none.
    /// </summary>
    private readonly Halvern.Tests.Account.LobbyWorld world = new(beforeLobby: fixture => fixture.Prepare(p =>
    {
        if (p.Achievement("FtueMatchLeague") is { } a)
        {
            a.Progress = 2;
        }
        else
        {
            p.Achievements.Add(new Halvern.Offline.State.AchievementState { Name = "FtueMatchLeague", Progress = 2 });
        }
        p.Name = "Ada";
    }));

    public void Dispose() => world.Dispose();

    [Fact]
    public void The_battle_page_opens_the_ladder_centred_on_the_players_league_and_a_card_tap_marks_the_try()
    {
        world.OpenLobby();
        var battle = world.Lobby.Battle.View!;
        world.Until("the battle page at rest", () => battle.isFullScreen, 240);

        // While the lobby tutorial runs it holds the page's input, so the league panel's event is raised as its tap would.
        battle.onViewLeague!();
        world.Until("the ladder", () => world.Lobby.Battle.LeagueInfo?.View is { IsOpened: true }, 400);
        var presenter = world.Lobby.Battle.LeagueInfo!;
        var window = presenter.View!;

        Assert.NotEmpty(presenter.Ladder);
        // Compares the medals with a sorted copy of themselves, which proves that the rows rise by
        // medals whatever the static data holds.
        Assert.Equal(presenter.Ladder.Select(r => r.medals).Order(), presenter.Ladder.Select(r => r.medals));
        var league = world.Session.playerManager.GetPlayerData()!.leagueId;
        // Tutorial leagues share one place on the ladder, so for a player in any of them the
        // window names the first tutorial league as active.
        Assert.Equal(StaticData.StaticData.IsTutorialLeague(league) ? StaticData.StaticData.FirstTutorialLeague : league, window.ActiveLeague);
        var card = presenter.Ladder.SelectMany(r => r.cards).First().id;

        world.Tap(window.btnSeasonInfo!);
        world.Until("the season help", () => presenter.SeasonHelp?.View is { IsOpened: true }, 240);
        Assert.Equal(Kestrune.Localisation.Localisation.GetLocaleText("gui", "season_info", "text"), presenter.SeasonHelp!.View!.Message);
        // The help is closed again before the card is chosen, so that the ladder is the window in
        // front.
        presenter.SeasonHelp.Stop();
        world.Until("the help closed", () => presenter.SeasonHelp.View!.IsClosed, 120);

        window.onCardClicked!(card);
        var info = Assert.IsType<CardInfoPresenter>(presenter.CardPresenter);
        world.Until("the card info", () => info.View is { IsOpened: true }, 400);
        Assert.Equal(card, info.CardId);
        Assert.True(world.Session.prefsManager.TryOverLeagueInfo);
    }
}
