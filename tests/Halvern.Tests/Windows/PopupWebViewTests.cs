/*
 * Runs the web view popup on a LocalWebView whose HttpService is answered by Pages, a handler in
 * memory, so no request leaves the process. Open puts that web view into the window and waits
 * until it has opened; a test then sets URL and calls Loaded, which steps frames until the answer
 * is in. Pages records each address it is asked for, and the tests compare that list to prove what
 * was fetched and what was not.
 */
using System.Net;
using System.Text;
using Engine.Net;
using Halvern.Windows;
using Services.WebView;

namespace Halvern.Tests.Windows;

/// <summary>The web view popup over the desktop's web view: what it fetches, what it shows and how the back key walks.</summary>
public sealed class PopupWebViewTests : IDisposable
{
    private const string Start = "https://help.example.test/start";
    private const string Rules = "https://help.example.test/rules";

    private readonly PopupWorld world = new();
    private readonly Pages pages = new();
    private readonly HttpService http;

    public PopupWebViewTests() => http = new HttpService(pages);

    /// <summary>
    /// The window goes first, as its web view still holds the HTTP service.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        http.Dispose();
    }

    /// <summary>
    /// Paragraphs and br become line breaks, entities are decoded, and runs of blanks and tabs
    /// shrink to one space with the ends trimmed. The contents of title, style, script and comments
    /// are dropped altogether.
    /// </summary>
    [Theory]
    [InlineData("<p>One</p><p>Two &amp; three</p>", "One\nTwo & three")]
    [InlineData("<head><title>T</title><style>p{}</style></head><body>Hi<br>there<script>alert(1)</script></body>", "Hi\nthere")]
    [InlineData("<!-- note -->  lots   of\tspace  ", "lots of space")]
    [InlineData("", "")]
    public void A_page_shows_its_text_without_markup(string markup, string text) => Assert.Equal(text, PageText.Of(markup));

    [Fact]
    public void A_page_loads_behind_the_busy_line_and_only_its_own_address_is_fetched()
    {
        var view = Open();

        // Setting the address starts the load at once: the busy line is up and the text hidden
        // before a single frame is stepped.
        view.URL = Start;
        Assert.True(view.loader!.activeSelf);
        Assert.False(view.pageText!.gameObject.activeSelf);
        Loaded(view);

        Assert.False(view.loader.activeSelf);
        Assert.True(view.webview!.Visible);
        Assert.Equal("Help\nWelcome.", view.pageText.text);
        // The start page names a picture and a script, so a list with one entry shows that neither
        // was requested.
        Assert.Equal([Start], pages.Asked);
    }

    [Fact]
    public void The_back_key_walks_the_pages_back_then_closes_the_window()
    {
        var view = Open();
        view.URL = Start;
        Loaded(view);
        view.URL = Rules;
        Loaded(view);
        Assert.Equal("Rules\nTowers first.", view.pageText!.text);

        view.Back();
        world.Host.Step(2);
        Assert.True(view.IsOpened);
        Assert.Equal("Help\nWelcome.", view.pageText.text);

        // No earlier page is left now, so the same key closes the window.
        view.Back();
        world.Driver.Until("closed", () => view.IsClosed, 60);
        Assert.False(view.webview!.Visible);
        // Two requests for three pages shown: going back to the first page did not fetch it again.
        Assert.Equal([Start, Rules], pages.Asked);
    }

    [Theory]
    [InlineData("http://help.example.test/start", 0)]   // refused: not fetched at all
    [InlineData("https://help.example.test/missing", 1)] // fetched, 404
    public void A_page_that_cannot_be_shown_says_so_instead(string url, int fetched)
    {
        var view = Open();

        view.URL = url;
        // A failed page counts as loaded too, so the helper returns for the refused address and
        // for the 404 alike.
        Loaded(view);

        Assert.Equal(LocalWebView.FailureText, view.pageText!.text);
        Assert.NotEmpty(view.webview!.Error);
        Assert.Equal(fetched, pages.Asked.Count);
    }

    [Fact]
    public void The_margins_leave_the_page_rectangle_free()
    {
        var view = Open();
        var rect = Kestrune.UI.Utilities.RectTransformToScreenSpace(view.pageRect!);

        var (left, top, right, bottom) = view.webview!.Margins;

        Assert.True(left > 0 && top > 0 && right > 0 && bottom > 0);
        // Margins are whole pixels while the rectangle is not, so the sums may be off by 1.
        Assert.Equal(Engine.Platform.Screen.width, left + (int)MathF.Round(rect.width) + right, 1f);
        Assert.Equal(Engine.Platform.Screen.height, top + (int)MathF.Round(rect.height) + bottom, 1f);
        // Worked through: left 10 and top 20 are the rectangle's own corner, right is 1080 - (10 +
        // 100) = 970 and bottom is 1920 - (20 + 400) = 1500.
        Assert.Equal((10, 20, 1080 - 110, 1920 - 420), PopupWebView.Margins(new Engine.Mathematics.Rect(10, 20, 100, 400), 1080, 1920));
    }

    private PopupWebView Open()
    {
        var view = world.Load<PopupWebView>();
        // Set before opening, so that the window already works with the local web view when it
        // opens.
        view.UseWebView(new LocalWebView(http));
        view.Open();
        world.Driver.Until("opened", () => view.IsOpened, 120);
        world.Host.Step(2);
        return view;
    }

    /// <summary>Steps until the page has loaded: the answer comes off the frame, over however many frames that takes.</summary>
    private void Loaded(PopupWebView view)
    {
        // Limited by real time and not by frames, because the answer does not arrive in step with
        // them. The short sleep gives other threads a chance to deliver it, and a timeout fails
        // the check after the loop.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!view.loaded && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            world.Host.Step(1);
            Thread.Sleep(1);
        }
        Assert.True(view.loaded, "the page did not load");
        // One more frame lets the window show what has been loaded.
        world.Host.Step(1);
    }

    /// <summary>Two pages (the first refers to a picture and a script, which must not be fetched) and 404 for the rest.</summary>
    private sealed class Pages : HttpMessageHandler
    {
        public List<string> Asked { get; } = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, System.Threading.CancellationToken cancellationToken)
        {
            var url = request.RequestUri!.AbsoluteUri;
            // Requests may be handled on another thread than the test's, and List is not made for
            // concurrent writes.
            lock (Asked)
            {
                Asked.Add(url);
            }
            var page = url switch
            {
                Start => "<html><body><h1>Help</h1><img src=\"https://help.example.test/logo.png\"><script src=\"/app.js\"></script><p>Welcome.</p></body></html>",
                Rules => "<h1>Rules</h1><p>Towers first.</p>",
                _ => null,
            };
            // An unknown address gives a normal answer with status 404, not an exception, so the
            // tests cover a page that is missing and not a broken connection.
            return Task.FromResult(page is null
                ? new HttpResponseMessage(HttpStatusCode.NotFound)
                : new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(page, Encoding.UTF8, "text/html") });
        }
    }
}
