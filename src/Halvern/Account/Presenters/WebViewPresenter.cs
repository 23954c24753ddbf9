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
    public WebViewPresenter(IViewManager viewManager, string address)
        : base(viewManager, address ?? string.Empty)
    {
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
