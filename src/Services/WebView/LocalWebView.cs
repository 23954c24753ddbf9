using Engine.Net;

namespace Services.WebView;

/// <summary>
/// The desktop's web view: it fetches the page it is given by HTTP (https, or http to this machine only), shows the
/// page's text with the markup stripped, and keeps the pages seen so the back key walks them without fetching again.
/// It loads nothing the page refers to (no pictures, scripts or frames).
/// </summary>
public sealed class LocalWebView(HttpService? http = null) : IWebView
{
    /// <summary>The text shown when a page could not be loaded.</summary>
    public const string FailureText = "This page could not be loaded.";

    private readonly List<(string Url, string Text)> history = new();
    private Action? onLoaded;
    private HttpRequest? loading;

    public string Url => history.Count > 0 ? history[^1].Url : string.Empty;

    public string Text { get; private set; } = string.Empty;

    public string Error { get; private set; } = string.Empty;

    public bool Visible { get; private set; }

    public (int Left, int Top, int Right, int Bottom) Margins { get; private set; }

    /// <summary>Whether a page is being fetched.</summary>
    public bool IsLoading => loading is not null;

    /// <summary>Whether the view may fetch <paramref name="url"/>: an absolute https address, or http to this machine.</summary>
    public static bool MayLoad(string? url) => Engine.Net.SecureAddress.IsAllowed(url);

    public void Init(Action onLoaded) => this.onLoaded = onLoaded;

    public void LoadURL(string url)
    {
        loading?.Abort();
        loading = null;
        if (!MayLoad(url))
        {
            Show(FailureText, $"the address \"{url}\" is neither https nor on this machine");
            return;
        }
        loading = (http ?? HttpService.Current).GetText(url, onCompleted: done =>
        {
            if (!ReferenceEquals(done, loading))
            {
                return;
            }
            loading = null;
            if (done.Succeeded)
            {
                history.Add((url, PageText.Of(done.Text)));
                Show(history[^1].Text, string.Empty);
            }
            else
            {
                Show(FailureText, done.Error ?? "the page did not load");
            }
        });
    }

    public void SetMargins(int left, int top, int right, int bottom) => Margins = (left, top, right, bottom);

    public void SetVisibility(bool visible) => Visible = visible;

    public bool CanGoBack() => history.Count > 1;

    public void GoBack()
    {
        if (!CanGoBack())
        {
            return;
        }
        loading?.Abort();
        loading = null;
        history.RemoveAt(history.Count - 1);
        Show(history[^1].Text, string.Empty);
    }

    public void Dispose()
    {
        loading?.Abort();
        loading = null;
        onLoaded = null;
    }

    private void Show(string text, string error)
    {
        Text = text;
        Error = error;
        onLoaded?.Invoke();
    }
}
