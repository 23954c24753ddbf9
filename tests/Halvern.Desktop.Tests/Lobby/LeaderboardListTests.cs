/*
 * Presents the leaderboard or community page alone on a headless host and checks how its ranked
 * list fills, caps and reuses row widgets. A test opens a page through Present, assigns entries
 * made by Players to its Leaderboard, and reads the result back through WidgetAt, DrawnRows or the
 * page's own objects. Scrolling is done by setting the list's anchoredPosition in multiples of
 * cellSize, and the host must then be stepped before the rows are read.
 */
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Testing;
using Halvern.Desktop.Windows;
using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Community;
using Halvern.UI.Lobby.Leaderbord;
using Kestrune.UI.View;

namespace Halvern.Desktop.Tests.Lobby;

/// <summary>The ranked lists of the community and leaderboard pages, presented alone headless: pooled rows while scrolling.</summary>
public sealed class LeaderboardListTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly StepDriver driver;
    /// <summary>
    /// Stays null until Present has run. Call Present once per test: a second call would replace
    /// this reference, and Dispose would then release only the later sample.
    /// </summary>
    private SampleData? data;

    public LeaderboardListTests() => driver = new StepDriver(host);

    public void Dispose()
    {
        data?.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The page is found by the name of T, and the cast relies on the presenter being a
    /// FakePresenter for that same T. The sample is stored before the wait, so Dispose still
    /// releases it if the page fails to open.
    /// </summary>
    private T Present<T>()
        where T : BasePage
    {
        var presenter = WindowPresentation.Present(host, typeof(T).Name, out var sample);
        data = sample;
        var view = ((FakePresenter<T>)presenter).View!;
        presenter.Present();
        driver.Until("the page is open", () => view.IsOpened && view.isFullScreen, 120);
        host.Step(5);
        return view;
    }

    /// <summary>
    /// Entries come in rank order with medals falling by one: Players(3, "P") gives P1 with 5000,
    /// P2 with 4999 and P3 with 4998. Only index 1 is marked as the player, so a count of 1 has no
    /// marked entry.
    /// </summary>
    private static LeaderboardPlayer[] Players(int count, string prefix) =>
        Enumerable.Range(0, count).Select(i => new LeaderboardPlayer { name = prefix + (i + 1), medals = 5000 - i, level = i % 12, isPlayer = i == 1 }).ToArray();

    /// <summary>The widgets drawn under the list: every one sits on a row, none is left over.</summary>
    private static int DrawnRows(LeaderboardList list) =>
        list.list!.GetComponentsInChildren<LeaderboardWidget>(false).Count(w => w.gameObject.activeInHierarchy);

    [Theory]
    [InlineData(nameof(LeaderboardView), 120, 100)]
    [InlineData(nameof(CommunityView), 120, 50)]
    public void Rows_are_capped_and_a_screenful_of_widgets_follows_the_scroll(string page, int entries, int rows)
    {
        // Both pages are reduced to a list and a setter, so the steps below run unchanged for
        // either one.
        LeaderboardList list;
        Action<LeaderboardPlayer[]> set;
        if (page == nameof(LeaderboardView))
        {
            var view = Present<LeaderboardView>();
            (list, set) = (view.list!, players => view.Leaderboard = players);
        }
        else
        {
            var view = Present<CommunityView>();
            (list, set) = (view.list!, players => view.Leaderboard = players);
        }
        set(Players(entries, "P"));
        host.Step(2);
        Assert.Equal(rows, list.MaxIndex);
        var visible = list.ViewSize;
        // The lower bound matters to the scroll below, which takes the widgets of rows 0 to 2 and
        // expects them all to be reused.
        Assert.InRange(visible, 3, 20);
        Assert.Equal(visible, list.SeatedCount);
        Assert.Equal(visible, DrawnRows(list));
        Assert.Equal("P1", list.WidgetAt(0)!.playerName!.text);
        Assert.Equal(LeaderboardWidget.PlayerRow, list.WidgetAt(1)!.backgroundColor!.color);
        Assert.Equal(Color.white, list.WidgetAt(0)!.backgroundColor!.color);

        // Three rows down: the three top widgets move to the bottom and show the next entries.
        var top = Enumerable.Range(0, 3).Select(r => list.WidgetAt(r)!).ToArray();
        // A positive y scrolls down the list, and one cellSize is one row.
        list.list!.anchoredPosition = new System.Numerics.Vector2(0f, 3 * list.cellSize);
        host.Step(2);
        // With 8 visible rows, the widget of row 0 would now sit at row 8, showing "P9" and "9.".
        // Comparing instances proves the widget was moved, not replaced by a new one.
        for (var i = 0; i < 3; i++)
        {
            Assert.Same(top[i], list.WidgetAt(visible + i));
            Assert.Equal("P" + (visible + i + 1), top[i].playerName!.text);
            Assert.Equal((visible + i + 1).ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + ".", top[i].rank!.text);
        }
        Assert.Null(list.WidgetAt(0));
        Assert.Equal(visible, DrawnRows(list));

        // New entries while scrolled fill every visible row again in place, with no widget left drawn stale.
        set(Players(entries, "Q"));
        host.Step(2);
        // After three rows of scroll the visible window is rows 3 to 2 + visible.
        for (var r = 3; r < 3 + visible; r++)
        {
            Assert.Equal("Q" + (r + 1), list.WidgetAt(r)!.playerName!.text);
        }
        Assert.Equal(visible, DrawnRows(list));

        // And back up: the widgets return to the top rows.
        list.list.anchoredPosition = System.Numerics.Vector2.Zero;
        host.Step(2);
        Assert.Same(top[0], list.WidgetAt(0));
        Assert.Equal("Q1", list.WidgetAt(0)!.playerName!.text);
        Assert.Equal(visible, DrawnRows(list));
    }

    [Theory]
    [InlineData(nameof(LeaderboardView))]
    [InlineData(nameof(CommunityView))]
    public void Rows_lie_on_the_skins_plate_the_players_own_tinted(string page)
    {
        var plate = Halvern.Windows.UiSkin.Get(Halvern.Windows.UiSkin.Plate);
        // Without this check, a missing plate would equal the null sprite of an unskinned row and
        // the comparison below would pass.
        Assert.NotNull(plate);
        LeaderboardList list;
        if (page == nameof(LeaderboardView))
        {
            var view = Present<LeaderboardView>();
            (list, view.Leaderboard) = (view.list!, Players(3, "P"));
        }
        else
        {
            var view = Present<CommunityView>();
            (list, view.Leaderboard) = (view.list!, Players(3, "P"));
        }
        host.Step(2);
        var grounds = list.list!.GetComponentsInChildren<LeaderboardWidget>(false).Where(w => w.gameObject.activeInHierarchy).Select(w => w.backgroundColor!).ToList();
        Assert.Equal(3, grounds.Count);
        Assert.All(grounds, g => Assert.Same(plate, g.sprite));
        // The tinted row is index 1, the one entry Players marks as the player's.
        Assert.Single(grounds, g => g.color != Color.white);
    }

    [Fact]
    public void A_friends_list_with_only_the_player_shows_the_no_friends_note()
    {
        var view = Present<CommunityView>();
        // The note is read straight after each assignment with no step between, so the setter
        // itself has to switch it.
        view.Leaderboard = Players(1, "P");
        Assert.True(view.nofriends!.activeSelf);
        view.Leaderboard = Players(2, "P");
        Assert.False(view.nofriends.activeSelf);
    }

    [Fact]
    public void Rows_scrolling_into_view_show_grouped_numbers_without_allocating()
    {
        var view = Present<LeaderboardView>();
        view.Leaderboard = Players(100, "P");
        host.Step(2);
        var list = view.list!;
        // The span is the number of rows the list can scroll before its last row is in view. The
        // frame counter runs on through warm-up and all rounds.
        int span = list.MaxIndex - list.ViewSize, frame = 0;

        var bytes = TestSupport.Allocations.LeastPerRound(() =>
        {
            // The offset climbs and then falls one row per call. With a span of 90, calls 0 to 90
            // go from row 0 to 90 and call 179 is at row 1, so one round of 2 * span calls is a
            // full trip and the warm-up has already shown every row.
            int step = frame++ % (2 * span);
            list.list!.anchoredPosition = new System.Numerics.Vector2(0f, (step < span ? step : (2 * span) - step) * list.cellSize);
            host.Step();
        }, callsPerRound: 2 * span, rounds: 3, warmupCalls: 2 * span);

        Assert.Equal(0, bytes);
        list.list!.anchoredPosition = System.Numerics.Vector2.Zero;
        host.Step(2);
        Assert.Equal("5,000", list.WidgetAt(0)!.medals!.text);
        Assert.Equal("1.", list.WidgetAt(0)!.rank!.text);
    }
}
