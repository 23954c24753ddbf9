/*
 * Covers the ranking page in two ways: the merge rule alone on plain lists, and the page inside a
 * running lobby. The lobby tests change the prepared player state, select the page or let the
 * lobby run, and then read what the presenter shows. Whether the page asked the server is judged
 * by counting the fixture's "RequestLeaderBoard" entries before and after.
 */
using Halvern.Offline.State;
using Halvern.Tests.Account;
using Halvern.UI.Presenter;
using Halvern.Windows;

namespace Halvern.Tests.Social;

public sealed class LeaderboardPresenterTests : IDisposable
{
    private LobbyWorld? made;

    public void Dispose() => made?.Dispose();

    /// <summary>
    /// An empty text needs its own case: splitting it would give one empty part with no medals to
    /// parse.
    /// </summary>
    private static List<LeaderboardPlayer> Entries(string text) => text.Length == 0
        ? []
        : text.Split(' ').Select(p => new LeaderboardPlayer { name = p.Split(':')[0], medals = int.Parse(p.Split(':')[1], System.Globalization.CultureInfo.InvariantCulture) }).ToList();

    public static TheoryData<string, string?, int, string> Merges => new()
    {
        // Received entries, the player (name, medals) and the list as shown ("*" marks the player's entry).
        { "", "me", 50, "me*:50" },
        { "ann:100", "me", 50, "ann:100" },
        { "ann:100 bob:10", "me", 50, "ann:100 me*:50 bob:10" },
        { "ann:100 bob:60", "me", 50, "ann:100 bob:60" },
        { "ann:100 me:10 bob:60", "me", 80, "ann:100 me*:80 bob:60" },
        { "zed:40 amy:40", "me", 5, "amy:40 zed:40" },
        { "zed:40 amy:40", "", 500, "amy:40 zed:40" },
        { "zed:40 amy:40", null, 500, "amy:40 zed:40" },
    };

    /// <summary>
    /// A listed player is updated in place: me:10 becomes me*:80. An unlisted one joins an empty
    /// list, or a list of two or more when ahead of its last entry: 50 beats bob:10 but not bob:60,
    /// and a single entry "ann:100" stays alone. An empty or null name is not added even with 500
    /// medals. Equal medals are ordered by name, so amy comes before zed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Merges))]
    public void The_player_is_merged_by_name_appended_only_by_the_rules_and_the_list_sorted(string received, string? player, int medals, string shown)
    {
        var list = Entries(received);

        LeaderboardPresenter.MergePlayer(list, player, medals, 3);

        Assert.Equal(shown, string.Join(" ", list.Select(e => e.name + (e.isPlayer ? "*" : "") + ":" + e.medals)));
        // The level passed to the merge must end up on the player's entry; rows that show no
        // player have nothing to check here.
        Assert.All(list.Where(e => e.isPlayer), e => Assert.Equal(3, e.level));
    }

    /// <summary>
    /// The test's own changes run after the name is set, so they can override it.
    /// </summary>
    private LobbyWorld World(Action<PlayerState>? prepare = null) => made ??= new LobbyWorld(beforeLobby: fixture =>
    {
        fixture.Prepare(p =>
        {
            p.Name = "Ada";
            prepare?.Invoke(p);
        });
    });

    /// <summary>
    /// Looks up a private field by its name as text; renaming that field makes this fail at run
    /// time.
    /// </summary>
    private static LeaderboardPresenter Page(LobbyWorld world) =>
        (LeaderboardPresenter)typeof(LobbyPresenter).GetField("leaderboardPresenter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(world.Lobby)!;

    private int Requests(LobbyWorld world) => world.Fixture.Requests.Count(r => r == "RequestLeaderBoard");

    [Fact]
    public void The_page_shows_the_library_ranking_with_the_player_and_the_season_end()
    {
        // Above the last entry, so the player is appended to a ranking of two or more.
        var world = World(p => p.Medals = 99_999);
        world.OpenLobby();
        var page = Page(world);
        world.Until("the ranking", () => page.Shown is not null, 240);

        Assert.Contains(page.Shown!, e => e.isPlayer && e.name == "Ada");
        // The season end is a number of milliseconds counted from the epoch of UIConfiguration.
        Assert.Equal(UIConfiguration.Epoch.AddMilliseconds(world.Session.leaderboardManager.GetSeasonEnd()), page.SeasonEnds);
        // Only the medals are compared, so entries with equal medals may stand in either order.
        Assert.Equal(page.Shown!.OrderByDescending(e => e.medals).Select(e => e.medals), page.Shown!.Select(e => e.medals));
    }

    [Fact]
    public void Selecting_the_page_again_within_ten_minutes_only_merges_and_a_new_season_end_asks_at_once()
    {
        var world = World();
        world.OpenLobby();
        var page = Page(world);
        // Waits for a filled list, so the first request has been answered before the baseline is
        // taken.
        world.Until("the ranking", () => page.Shown is { Count: > 0 }, 240);
        var asked = Requests(world);

        world.Fixture.Prepare(p => p.Medals = 4321);
        // Calls the page's selection handler directly, which stands for a second visit without
        // moving between pages.
        page.View!.OnPageSelected();
        world.Step(3);
        Assert.Equal(asked, Requests(world));
        Assert.Contains(page.Shown!, e => e.isPlayer && e.medals == 4321);

        // Moves the season end by one day. That change alone must cause a new request, although
        // the ten minutes have not passed.
        world.Fixture.Prepare(p => p.SeasonEndMs += 86_400_000);
        page.View.OnPageSelected();
        world.Step(3);
        Assert.Equal(asked + 1, Requests(world));
        page.View.OnMoveOut();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_last_winner_is_the_newest_hall_of_fame_entry_and_hidden_without_one(bool withWinners)
    {
        var world = World(p =>
        {
            // The prepared state may already hold winners, so they are cleared to make the row
            // without any truly empty.
            p.HallOfFame.Clear();
            if (withWinners)
            {
                // The older winner is added first, so showing "New" before "Old" cannot come from
                // the order of insertion.
                p.HallOfFame.Add(new HallOfFameRow { Id = 1, Name = "Old", Player = "Old", Medals = 900, Time = 1000 });
                p.HallOfFame.Add(new HallOfFameRow { Id = 2, Name = "New", Player = "New", Medals = 1200, Time = 2000 });
            }
        });
        world.OpenLobby();
        var page = Page(world);
        world.Step(10);

        Assert.Equal(withWinners ? "New" : null, page.LastWinner?.name);

        world.GoToPage(4, page.View!);
        world.Tap(page.View!.hallOfFameBtn!);
        world.Until("the hall of fame", () => page.HallOfFame?.View is { IsOpened: true }, 240);
        Assert.Equal(withWinners ? new[] { "New", "Old" } : [], page.HallOfFame!.Shown.Select(e => e.name));
    }
}
