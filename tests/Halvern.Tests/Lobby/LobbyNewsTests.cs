/*
 * Checks when the lobby's battle page shows its news badge and what the news button does, against
 * a news page served by a loopback web server. The constructor clears the static state left by
 * earlier tests, points the web host at the server and logs in. A test maps the page, then steps
 * frames until the lobby opens and the fetch has ended, and last reads the badge, the stored stamp
 * or the server's request log. The page must be mapped before the lobby opens, because opening it
 * starts the fetch.
 */
using System.Globalization;
using Engine.Core;
using Engine.Storage;
using Engine.UI;
using Halvern.Manager;
using Halvern.Tests.Client.Managers;
using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Main;
using Halvern.UI.Presenter;
using Halvern.Windows;
using Kestrune.Util;
using TestSupport;

namespace Halvern.Tests.Lobby;

/// <summary>The battle page's news badge against a news page served on the loopback interface.</summary>
public sealed class LobbyNewsTests : IDisposable
{
    /// <summary>
    /// The digits after "main_style.css?" are the page's stamp, which is compared with the stamp
    /// stored as seen. The body text "news" is what the web view test expects to read back.
    /// </summary>
    private const string Stamped = "<html><head><link rel=\"stylesheet\" href=\"main_style.css?1798329600\"></head><body>news</body></html>";

    private readonly LoopbackHttpServer server = new();
    private readonly SessionFixture fixture;

    public LobbyNewsTests()
    {
        // The time of the last check is static and outlives a test, so it is set back here and
        // again in Dispose.
        BattlePresenter.LastNewsFeedCheck = DateTime.MinValue;
        LobbyPresenter.HasPresentedUnsecured = false;
        fixture = new SessionFixture();
        // The host is set before the login, so that the lobby entered afterwards already has an
        // address to fetch from.
        DeploymentSettings.Current = new DeploymentSettings { WebHost = server.BaseUrl };
        fixture.LogIn();
    }

    public void Dispose()
    {
        // The session ends before the server, so that it does not outlive the host it fetches
        // from.
        fixture.Dispose();
        server.Dispose();
        BattlePresenter.LastNewsFeedCheck = DateTime.MinValue;
    }

    private BattleView OpenBattlePage()
    {
        fixture.Until("the lobby window is open", () => GameObject.FindObjectOfType<LobbyWindow>() is { IsOpened: true }, 600);
        return GameObject.FindObjectOfType<BattleView>()!;
    }

    /// <summary>
    /// The cast throws while another state is current, so this is read after the lobby has opened.
    /// </summary>
    private static LobbyPresenter Lobby => ((Halvern.Manager.States.LobbyState)PluginManager.CurrentState!).Lobby!;

    // The answer comes on another thread: frames are stepped with a short pause until the fetch has ended. The
    // budget is wall-clock time (up to half a minute) because a loaded machine can hold the loopback answer back.
    private void UntilFetched() => fixture.Until("the news page was read", () =>
    {
        Thread.Sleep(5);
        // A fetch that has not started yet is null here and keeps the wait going. 6000 tries of 5
        // ms give the half minute.
        return Lobby.Battle.NewsFeedOperation is { Done: true };
    }, 6000);

    /// <summary>
    /// Columns: stamp stored as seen, HTTP status, page, badge expected. An equal stamp gives no
    /// badge, and one second less does. A missing or unreadable stored stamp counts as older than
    /// the page. A page without a stamp, cut off before its digits, or with a letter among them
    /// gives none, nor does a 404 whose body is stamped.
    /// </summary>
    public static TheoryData<string?, int, string, bool> Pages => new()
    {
        { "1798329600", 200, Stamped, false },
        { "1798329599", 200, Stamped, true },
        { null, 200, Stamped, true },
        { "not a number", 200, Stamped, true },
        { "0", 200, "<html>no stamp here</html>", false },
        { "0", 200, "<html>ends with main_style.css?", false },
        { "0", 200, "<html>main_style.css?17983x9600</html>", false },
        { "0", 404, Stamped, false },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void The_badge_shows_only_for_a_page_stamped_later_than_the_one_seen(string? seen, int status, string page, bool badge)
    {
        server.Map(BattlePresenter.NewsPath, LoopbackRoute.Text(page, status, "text/html"));
        // Null leaves the preference unwritten, which is the case of a player who has never opened
        // the news.
        if (seen is not null)
        {
            PlayerPrefs.SetString(BattlePresenter.NewsStampPreference, seen);
        }
        var battle = OpenBattlePage();
        UntilFetched();
        // Half the rows expect no badge and so have nothing to wait for; two more frames give the
        // page time to take effect before the badge is read.
        fixture.Step(2);
        Assert.Equal(badge, battle.HasNews);
        Assert.Equal(1, server.RequestCount(BattlePresenter.NewsPath));
    }

    [Fact]
    public void The_news_button_stores_the_server_time_clears_the_badge_and_shows_the_page_in_the_web_view()
    {
        var opened = new List<Uri>();
        // The launcher only records. An empty list at the end shows that the page went to the web
        // view and not to the desktop's browser.
        Kestrune.Util.System.Device = new DesktopDevice(new RecordingLauncher(opened));
        server.Map(BattlePresenter.NewsPath, LoopbackRoute.Text(Stamped, 200, "text/html"));
        var battle = OpenBattlePage();
        UntilFetched();
        fixture.Until("the badge", () => battle.HasNews, 10);
        fixture.Until("the welcome mail", () => LobbyGreetings.Opened() is not null, 120);
        while (LobbyGreetings.Opened() is { } notice)
        {
            fixture.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(notice.Close.gameObject));
            fixture.Until("the notice closed", () => notice.Window.IsClosed, 60);
            // Ten frames give a following notice time to open before the loop looks again.
            fixture.Step(10);
        }
        fixture.Until("the battle page is at rest", () => battle.isFullScreen, 240);

        // Server time is read on both sides of the tap, so the stored second must lie between the
        // two, ends included.
        var before = Seconds();
        fixture.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(battle.newsBtn!.gameObject));
        var news = Lobby.Battle.NewsPresenter;
        fixture.Until("the news page is shown", () =>
        {
            Thread.Sleep(5);
            return news.View is { IsOpened: true, loaded: true };
        }, 6000);
        var after = Seconds();

        Assert.False(battle.HasNews);
        Assert.Equal(BattlePresenter.NEWS_URL, news.View!.webview!.Url);
        Assert.Equal("news", news.View.pageText!.text);
        Assert.Empty(opened);
        var stored = ulong.Parse(PlayerPrefs.GetString(BattlePresenter.NewsStampPreference, ""), CultureInfo.InvariantCulture);
        Assert.InRange(stored, before, after);
    }

    [Fact]
    public void Without_a_web_host_nothing_is_fetched()
    {
        // Undoes the web host set in the constructor, which leaves the news address empty.
        DeploymentSettings.Reset();
        Assert.Equal(string.Empty, BattlePresenter.NEWS_URL);
        var battle = OpenBattlePage();
        // No event marks a fetch that does not happen, so thirty frames are given for one to
        // start.
        fixture.Step(30);
        Assert.False(battle.HasNews);
        Assert.Empty(server.Requests);
    }

    /// <summary>
    /// Whole seconds since the UI's epoch, rounded down, in the unit in which the news button
    /// stores its stamp.
    /// </summary>
    private static ulong Seconds() => (ulong)Math.Floor((PluginManager.ServerTime - UIConfiguration.Epoch).TotalSeconds);

    private sealed class RecordingLauncher(List<Uri> opened) : IUrlLauncher
    {
        public void Open(Uri url) => opened.Add(url);
    }
}
