namespace Services.WebView;

/// <summary>
/// An in-app web view: a page drawn over the game inside margins of the screen, with a history the back key walks.
/// </summary>
public interface IWebView : IDisposable
{
    /// <summary>The address of the page shown; empty before the first page.</summary>
    string Url { get; }

    /// <summary>What the page shows.</summary>
    string Text { get; }

    /// <summary>Why the last load failed; empty after a success.</summary>
    string Error { get; }

    /// <summary>Whether the view is shown.</summary>
    bool Visible { get; }

    /// <summary>The screen margins (whole pixels) the page is drawn within.</summary>
    (int Left, int Top, int Right, int Bottom) Margins { get; }

    /// <summary>Takes the callback told each time a page has loaded (or failed to).</summary>
    void Init(Action onLoaded);

    /// <summary>Starts loading <paramref name="url"/>; the page before it stays in the history.</summary>
    void LoadURL(string url);

    void SetMargins(int left, int top, int right, int bottom);

    void SetVisibility(bool visible);

    /// <summary>Whether a page lies before the one shown.</summary>
    bool CanGoBack();

    /// <summary>Shows the page before the one shown again.</summary>
    void GoBack();
}
