/*
 * Fills the league window through Leagues and reads back the rows in ActiveWidgets and the
 * children of its list. Leagues are given from the first upwards and shown from the last
 * downwards, with seasons above them. The builders derive the ids of tiles and divisions from the
 * id of their row, so an expected id can be worked out from the input. A fill takes rows and tiles
 * from pools and closing gives them back, which the last test checks by comparing instances.
 */
using Halvern.Windows;
using Row = Halvern.Windows.PopupLeagueInfo.UILeagueData;

namespace Halvern.Tests.Windows;

/// <summary>The league ladder: row order and contents, pooled rows, the centring and the taps on tiles and divisions.</summary>
public sealed class PopupLeagueInfoTests : IDisposable
{
    private readonly PopupWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Tile ids follow from the league's id: league 3 has cards 300 and 301 and hero 350. Starting
    /// heroes at 50 keeps the two kinds apart for up to 50 cards.
    /// </summary>
    private static Row League(ulong id, int medals, int cards = 2, int heroes = 1, bool tutorial = false) => new()
    {
        id = id,
        medals = medals,
        leagueLocId = "league" + id,
        isTutorial = tutorial,
        cards = Enumerable.Range(0, cards).Select(i => new Row.UICardData { id = (id * 100) + (ulong)i }).ToArray(),
        heroes = Enumerable.Range(0, heroes).Select(i => new Row.UIHeroData { id = (id * 100) + 50 + (ulong)i }).ToArray(),
    };

    /// <summary>
    /// A division asks for ten times its id in medals and is active when its id is even, so of 11
    /// and 12 only 12 is active.
    /// </summary>
    private static Row Season(ulong id, params ulong[] divisions) => new()
    {
        id = id,
        isSeason = true,
        leagueLocId = "season" + id,
        divisions = divisions.Select(d => new Row.UIDivision { id = d, medals = (int)d * 10, active = d % 2 == 0 }).ToArray(),
    };

    private static Row[] Ladder() => [League(1, 0), League(2, 400), League(3, 1000), Season(10, 11, 12), Season(20, 21, 22)];

    /// <summary>
    /// Gives a list child a short name. A season is named by integer division of its first
    /// division's id, so 21 gives "S2", and one without divisions gives "S0". Anything that is
    /// neither a league nor a season keeps its object name, which is how the divider shows up.
    /// </summary>
    private static string NameOf(Engine.Core.Transform t) => t.GetComponent<LeagueWidget>() is { } l ? "L" + l.GetLeague()
        : t.GetComponent<SeasonWidget>() is { } s ? "S" + (s.Divisions.Count > 0 ? s.Divisions[0].Division!.id / 10 : 0) : t.name;

    [Fact]
    public void Rows_run_from_the_last_league_to_the_first_with_the_divider_between_seasons_and_leagues()
    {
        var view = world.Open<PopupLeagueInfo>(v => v.Leagues = Ladder());
        // Hidden children are left out, so only what a player would see counts for the order.
        var shown = Enumerable.Range(0, view.parent!.childCount).Select(view.parent.GetChild).Where(t => t.gameObject.activeSelf).Select(NameOf);
        Assert.Equal(["S2", "S1", "SeasonDivider", "L3", "L2", "L1"], shown);
        // Six children are visible but only five are widgets: the divider is not among
        // ActiveWidgets.
        Assert.Equal(5, view.ActiveWidgets.Count);
    }

    [Theory]
    [InlineData(false, "1,000+", true)]
    [InlineData(true, "1,000+", false)]
    public void A_tutorial_league_hides_its_medal_threshold(bool tutorial, string text, bool shown)
    {
        var view = world.Open<PopupLeagueInfo>(v => v.Leagues = [League(3, 1000, tutorial: tutorial)]);
        var row = (LeagueWidget)view.ActiveWidgets[0];
        // The text is written for a tutorial league too; only the group around it is hidden.
        Assert.Equal(text, row.medalCount!.text);
        Assert.Equal(shown, row.medalGroup!.activeSelf);
    }

    [Theory]
    [InlineData(2, 0, true, false)]
    [InlineData(0, 1, false, true)]
    public void A_league_without_cards_or_heroes_hides_that_container(int cards, int heroes, bool cardsShown, bool heroesShown)
    {
        var view = world.Open<PopupLeagueInfo>(v => v.Leagues = [League(1, 0, cards, heroes)]);
        var row = (LeagueWidget)view.ActiveWidgets[0];
        Assert.Equal(cardsShown, row.cardParent!.gameObject.activeSelf);
        Assert.Equal(heroesShown, row.heroParent!.gameObject.activeSelf);
        // Tiles holds cards and heroes together, so the two cases expect 2 + 0 and 0 + 1.
        Assert.Equal(cards + heroes, row.Tiles.Count);
    }

    /// <summary>
    /// A position of 1 is the top and 0 the bottom, and y runs negative downwards. For y -1500,
    /// half the viewport (500) is taken off the 1500, leaving 1000 of a scroll range of 3000 - 1000
    /// = 2000, so 1 - 0.5 = 0.5. At -150 the result would pass 1 and at -2900 it would be 1 - 1.2,
    /// so both are clamped. Content no taller than the viewport stays at 1.
    /// </summary>
    [Theory]
    [InlineData(-150f, 1000f, 3000f, 1f)]
    [InlineData(-1500f, 1000f, 3000f, 0.5f)]
    [InlineData(-2900f, 1000f, 3000f, 0f)]
    [InlineData(-100f, 1000f, 800f, 1f)]
    [InlineData(-100f, 1000f, 1000f, 1f)]
    public void The_scroll_position_centres_a_row_as_far_as_the_range_allows_and_a_short_list_stays_at_the_top(float y, float viewport, float content, float expected)
    {
        var position = PopupLeagueInfo.ScrollPositionFor(y, viewport, content);
        // Content exactly as tall as the viewport leaves a scroll range of 0 to divide by, so the
        // result is first checked to be a number.
        Assert.False(float.IsNaN(position));
        Assert.Equal(expected, position, 3);
    }

    [Fact]
    public void Opening_centres_on_the_active_league_a_division_finds_its_season_row_and_a_missing_league_goes_to_the_bottom()
    {
        // Twelve leagues and a season make a list long enough to scroll. As rows are shown in
        // reverse, season 50 ends up at the top and league 1 at the bottom.
        var many = Enumerable.Range(1, 12).Select(i => League((ulong)i, i * 100)).Append(Season(50, 51, 52)).ToArray();
        var view = world.Open<PopupLeagueInfo>(v => { v.Leagues = many; v.ActiveLeague = 1; });
        Assert.Equal(0f, view.scroll!.verticalNormalizedPosition, 2);

        // 52 is the id of a division, not of a row; it leads to the row of season 50, which is at
        // the top.
        view.CenterOnLeague(52);
        Assert.Equal(1f, view.scroll.verticalNormalizedPosition, 2);

        view.CenterOnLeague(6);
        // A wide range is enough for a league in the middle, whose exact position depends on the
        // heights of the rows.
        Assert.InRange(view.scroll.verticalNormalizedPosition, 0.2f, 0.8f);

        // The list stands near the middle here, so ending at 0 shows that an unknown id moves it
        // and does not leave it where it was.
        view.CenterOnLeague(999);
        Assert.Equal(0f, view.scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Taps_on_a_tile_and_a_division_report_their_ids_and_the_info_button_its_callback()
    {
        var cards = new List<ulong>();
        var rewards = new List<ulong>();
        var infos = 0;
        var view = world.Open<PopupLeagueInfo>(v =>
        {
            v.onCardClicked = cards.Add;
            v.onSeasonReward = rewards.Add;
            v.onSeasonInfo = () => infos++;
            v.Leagues = [League(1, 0, 1, 0), Season(10, 11, 12)];
        });
        world.Host.Step(2);
        var league = view.ActiveWidgets.OfType<LeagueWidget>().Single();
        var season = view.ActiveWidgets.OfType<SeasonWidget>().Single();
        world.Tap(league.Tiles[0].button!);
        world.Tap(season.Divisions[1].button!);
        world.Tap(view.btnSeasonInfo!);
        // League 1's only card has the id 1 x 100 + 0, and the second division of the season is
        // 12.
        Assert.Equal([100UL], cards);
        Assert.Equal([12UL], rewards);
        Assert.Equal(1, infos);
        Assert.Equal(DivisionWidget.Inactive, season.Divisions[0].divisionImage!.color);
        Assert.True(season.Divisions[1].activeChestImage!.enabled);
    }

    [Fact]
    public void Closing_returns_every_row_and_tile_and_the_next_fill_reuses_them()
    {
        var view = world.Open<PopupLeagueInfo>(v => v.Leagues = Ladder());
        // Copied along with the tiles before closing, because closing empties ActiveWidgets.
        var rows = view.ActiveWidgets.ToList();
        var tiles = rows.OfType<LeagueWidget>().SelectMany(r => r.Tiles).ToList();
        view.Close();
        world.Driver.Until("closed", () => view.IsClosed, 30);
        Assert.Empty(view.ActiveWidgets);
        Assert.All(rows, r => Assert.False(r.activated));
        Assert.All(tiles, t => Assert.False(t.activated));

        view.Leagues = Ladder();
        // The same ladder needs as many rows and tiles as before, so the sets are equal only if
        // each one came back out of its pool. Sets are used because the order of reuse is free.
        Assert.True(rows.ToHashSet().SetEquals(view.ActiveWidgets));
        Assert.True(tiles.ToHashSet().SetEquals(view.ActiveWidgets.OfType<LeagueWidget>().SelectMany(r => r.Tiles)));
    }
}
