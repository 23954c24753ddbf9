using Engine.Diagnostics;
using Halvern.Windows;
using Kestrune.UI.View;
using Services.WebView;

namespace Halvern.UI.Presenter;

/// <summary>
/// A popup showing one web page in the in-app web view. The page is loaded when the window is first set up; a later
/// presentation shows the page as the player left it.
/// </summary>
public sealed class WebViewPresenter : Presenter<PopupWebView, string>
{
    private readonly Func<IWebView>? createWebView;

    /// <param name="createWebView">Makes the window's web view; the window keeps the desktop's own without it.</param>
    public WebViewPresenter(IViewManager viewManager, string address, Func<IWebView>? createWebView = null)
        : base(viewManager, address ?? string.Empty)
    {
        this.createWebView = createWebView;
    }

    /// <summary>The address the window shows.</summary>
    public string Address => model;

    /// <summary>
    /// Whether an address may be shown: an absolute https address, or http to this machine. Anything else (a local
    /// file, a script, another scheme) never reaches the web view, whichever web view the platform has.
    /// </summary>
    public static bool IsAllowed(string? address) => LocalWebView.MayLoad(address);

    protected override void Setup()
    {
        if (createWebView is not null)
        {
            view!.UseWebView(createWebView());
        }
        if (IsAllowed(model))
        {
            view!.URL = model;
            return;
        }
        Log.Warning($"web view: the address \"{model}\" is neither https nor on this machine; nothing is loaded");
        // An empty address loads nothing and ends on the web view's "could not be loaded" page.
        view!.URL = string.Empty;
    }
}
