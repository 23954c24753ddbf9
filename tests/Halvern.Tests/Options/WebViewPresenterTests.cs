/*
 * Drives a WebViewPresenter in a PopupWorld with a LocalWebView whose HTTP traffic ends in the
 * Pages handler. Present builds the presenter, waits for the window to open and then for the page
 * to load, so both tests start from a loaded view. Two logs tell the stages apart: handed holds
 * what the presenter passed to the web view through RecordingWebView, and pages.Asked holds what
 * was then requested over HTTP.
 */
using System.Net;
using System.Text;
using Engine.Net;
using Halvern.Tests.Windows;
using Halvern.UI.Presenter;
using Services.WebView;

namespace Halvern.Tests.Options;

/// <summary>The in-app web page popup: which addresses reach the web view, what it shows, and closing and reopening it.</summary>
public sealed class WebViewPresenterTests : IDisposable
{
    private const string News = "https://news.example.test/newsfeed.html";

    private readonly PopupWorld world = new();
    private readonly Pages pages = new();
    private readonly HttpService http;
    private readonly List<string> handed = new();

    public WebViewPresenterTests() => http = new HttpService(pages);

    public void Dispose()
    {
        world.Dispose();
        http.Dispose();
    }

    /// <summary>
    /// Plain http passes only for the loopback address; other schemes, a relative path and an empty
    /// string are refused. Port 9 needs no listener, because Pages answers the request.
    /// </summary>
    [Theory]
    [InlineData(News, true)]
    [InlineData("http://127.0.0.1:9/newsfeed.html", true)]
    [InlineData("http://news.example.test/newsfeed.html", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/newsfeed.html", false)]
    [InlineData("", false)]
    public void Only_https_or_this_machine_reaches_the_web_view(string address, bool shown)
    {
        using var presenter = Present(address);
        var view = presenter.View!;

        // A refused address still produces one LoadURL call, with an empty string, so the list has
        // exactly one entry in either case.
        Assert.Equal([shown ? address : string.Empty], handed);
        Assert.Equal(shown ? [address] : [], pages.Asked);
        // The handler's h1 and p become two lines of plain text. A refused address ends in the
        // failure text, not in an endless loading state.
        Assert.Equal(shown ? "News\nToday." : LocalWebView.FailureText, view.pageText!.text);
        Assert.False(view.loader!.activeSelf);
    }

    [Fact]
    public void The_close_button_ends_the_presentation_and_a_second_one_shows_the_page_without_fetching_it_again()
    {
        var finished = 0;
        using var presenter = Present(News, () => finished++);
        var view = presenter.View!;

        world.Tap(view.closeButton!);
        world.Driver.Until("closed", () => view.IsClosed, 60);
        Assert.False(presenter.IsPresenting);
        Assert.Equal(1, finished);
        // The view object outlives its window, so the web view has to be hidden explicitly when
        // the window closes.
        Assert.False(view.webview!.Visible);

        presenter.Present();
        world.Driver.Until("opened again", () => view.IsOpened, 120);
        world.Host.Step(2);
        Assert.True(view.webview.Visible);
        Assert.Equal("News\nToday.", view.pageText!.text);
        // Still one request after two presentations: the text shown the second time comes from the
        // first load.
        Assert.Equal([News], pages.Asked);
    }

    private WebViewPresenter Present(string address, Action? onFinished = null)
    {
        var presenter = new WebViewPresenter(world.Manager, address, () => new RecordingWebView(new LocalWebView(http), handed));
        presenter.Present(onFinished);
        // The property pattern covers both a view that does not exist yet and one that is still
        // opening.
        world.Driver.Until("opened", () => presenter.View is { IsOpened: true }, 120);
        var view = presenter.View!;
        // The page arrives off the frame, over however many frames that takes.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Limited by the clock and not by a frame count, since frames pass much faster than a
        // background load. The short sleep gives the loading thread time to run.
        while (!view.loaded && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            world.Host.Step(1);
            Thread.Sleep(1);
        }
        Assert.True(view.loaded, "the page did not load");
        world.Host.Step(2);
        return presenter;
    }

    /// <summary>Records every address handed to the web view, whatever it then does with it.</summary>
    private sealed class RecordingWebView(IWebView inner, List<string> handed) : IWebView
    {
        public string Url => inner.Url;

        public string Text => inner.Text;

        public string Error => inner.Error;

        public bool Visible => inner.Visible;

        public (int Left, int Top, int Right, int Bottom) Margins => inner.Margins;

        public void Init(Action onLoaded) => inner.Init(onLoaded);

        public void LoadURL(string url)
        {
            handed.Add(url);
            inner.LoadURL(url);
        }

        public void SetMargins(int left, int top, int right, int bottom) => inner.SetMargins(left, top, right, bottom);

        public void SetVisibility(bool visible) => inner.SetVisibility(visible);

        public bool CanGoBack() => inner.CanGoBack();

        public void GoBack() => inner.GoBack();

        public void Dispose() => inner.Dispose();
    }

    /// <summary>The news page at any address; the test's addresses never leave the process.</summary>
    private sealed class Pages : HttpMessageHandler
    {
        public List<string> Asked { get; } = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The client may call the handler on another thread, so additions are locked. The
            // tests read the list only after the page has loaded.
            lock (Asked)
            {
                // OriginalString keeps the address as it was written, so it can be compared with
                // the test data without normalisation.
                Asked.Add(request.RequestUri!.OriginalString);
            }
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK)
            {
                Content = new StringContent("<h1>News</h1><p>Today.</p>", Encoding.UTF8, "text/html"),
            });
        }
    }
}
