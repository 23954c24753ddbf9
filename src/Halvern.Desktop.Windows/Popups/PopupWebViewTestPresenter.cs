using System.Net;
using System.Text;
using Engine.Net;
using Halvern.Windows;
using Kestrune.UI.View;
using Services.WebView;

namespace Halvern.Desktop.Windows;

/// <summary>
/// Shows <see cref="PopupWebView"/> alone: the desktop's web view over a sample help page answered in this process
/// (nothing leaves the machine), with a second page behind it so the back key has a page to go back to.
/// </summary>
public sealed class PopupWebViewTestPresenter : FakePresenter<PopupWebView>
{
    public const string FirstPage = "https://help.example.test/start";
    public const string SecondPage = "https://help.example.test/rules";

    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        view.UseWebView(new LocalWebView(new HttpService(new SamplePages())));
        view.URL = FirstPage;
        Kestrune.Runner.CoroutineHolder.ExecuteOperation(ThenSecondPage(view));
    }

    private static System.Collections.IEnumerator ThenSecondPage(PopupWebView window)
    {
        while (!window.loaded)
        {
            yield return null;
        }
        window.URL = SecondPage;
    }

    /// <summary>Answers the two sample pages, and 404 for anything else.</summary>
    private sealed class SamplePages : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, System.Threading.CancellationToken cancellationToken)
        {
            var page = request.RequestUri?.AbsoluteUri switch
            {
                FirstPage => "<html><head><title>Help</title></head><body><h1>Help</h1><p>Welcome to the help pages.</p></body></html>",
                SecondPage => "<html><body><h1>How a match is won</h1><p>Destroy the enemy towers before the clock runs out.</p>"
                    + "<p>Each tower destroyed gives a star; the player with more stars wins.</p><p>Press back for the first page.</p></body></html>",
                _ => null,
            };
            return Task.FromResult(page is null
                ? new HttpResponseMessage(HttpStatusCode.NotFound)
                : new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(page, Encoding.UTF8, "text/html") });
        }
    }
}
