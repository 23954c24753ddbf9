using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Kestrune.UI;
using Kestrune.UI.View;
using Services.WebView;

namespace Halvern.Windows;

/// <summary>
/// An in-app web page inside the window's page rectangle, behind a busy indicator until it has loaded. The back key
/// walks the page history first and closes the window when there is none.
/// </summary>
public sealed class PopupWebView : View
{
    public IWebView? webview;
    public GameObject? loader;
    public bool loaded;

    /// <summary>The rectangle the page is drawn in.</summary>
    public RectTransform? pageRect;

    /// <summary>Where this machine's web view shows the page's text.</summary>
    public Text? pageText;

    public Button? closeButton;

    /// <summary>Loads a page: the busy indicator shows and the web view hides until it has loaded.</summary>
    public string URL
    {
        set
        {
            loader?.SetActive(true);
            webview?.SetVisibility(false);
            ShowPage(false);
            loaded = false;
            webview?.LoadURL(value ?? string.Empty);
        }
    }

    /// <summary>The web view's margins for a page rectangle <paramref name="screenRect"/> (top-left screen terms).</summary>
    public static (int Left, int Top, int Right, int Bottom) Margins(Engine.Mathematics.Rect screenRect, int screenWidth, int screenHeight) =>
        ((int)MathF.Round(screenRect.xMin), (int)MathF.Round(screenRect.yMin),
         screenWidth - (int)MathF.Round(screenRect.xMax), screenHeight - (int)MathF.Round(screenRect.yMax));

    /// <summary>Replaces the web view (the old one is disposed); the page shown is lost.</summary>
    public void UseWebView(IWebView replacement)
    {
        ArgumentNullException.ThrowIfNull(replacement);
        if (!ReferenceEquals(replacement, webview))
        {
            webview?.Dispose();
        }
        webview = replacement;
        loaded = false;
        webview.Init(OnLoaded);
    }

    protected override void Awake()
    {
        base.Awake();
        // The desktop's own web view until the presenter hands in another.
        UseWebView(webview ?? new LocalWebView());
        closeButton?.onClick.AddListener(Close);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        webview?.Dispose();
    }

    protected override BaseViewState GetOpenedState() => new OpenedState();

    protected override BaseViewState GetClosedState() => new ClosedState();

    private void OnLoaded()
    {
        loaded = true;
        webview?.SetVisibility(true);
        loader?.SetActive(false);
        ShowPage(IsOpened);
    }

    private void ShowPage(bool shown)
    {
        if (pageText is null)
        {
            return;
        }
        pageText.text = shown && webview is not null ? webview.Text : string.Empty;
        pageText.gameObject.SetActive(shown);
    }

    /// <summary>Places the web view over the page rectangle; the page or the busy indicator shows.</summary>
    private sealed class OpenedState : OpenedState<PopupWebView>
    {
        public override void begin()
        {
            base.begin();
            var window = Context;
            if (window.webview is null)
            {
                return;
            }
            if (window.pageRect is not null)
            {
                Canvas.ForceUpdateCanvases();
                var (left, top, right, bottom) = Margins(Kestrune.UI.Utilities.RectTransformToScreenSpace(window.pageRect), Screen.width, Screen.height);
                window.webview.SetMargins(left, top, right, bottom);
            }
            window.webview.SetVisibility(window.loaded);
            window.loader?.SetActive(!window.loaded);
            window.ShowPage(window.loaded);
        }

        public override void back()
        {
            var web = Context.webview;
            if (web is not null && web.CanGoBack())
            {
                web.GoBack();
                return;
            }
            base.back();
        }
    }

    /// <summary>The closed window hides its web view.</summary>
    private sealed class ClosedState : ClosedState<PopupWebView>
    {
        public override void begin()
        {
            base.begin();
            Context.webview?.SetVisibility(false);
        }
    }
}
