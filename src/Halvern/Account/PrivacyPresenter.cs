using Halvern.Manager;
using Halvern.Windows;
using Kestrune.UI.View;
using Services.WebView;

namespace Halvern.Account;

/// <summary>
/// The privacy consent over <see cref="PopupPrivacy"/>: <see cref="Result"/> turns true once the player accepted. Its
/// privacy button opens the privacy page in the system's browser, when that page is https or on this machine.
/// </summary>
public sealed class PrivacyPresenter : Presenter<PopupPrivacy>
{
    /// <summary>The privacy page's path under the maker's web address.</summary>
    public const string PrivacyPath = "/privacy.html";

    private readonly Func<string, bool> openPage;

    /// <param name="openPage">Sends a page out to the system's browser; the system's own by default.</param>
    public PrivacyPresenter(IViewManager viewManager, Func<string, bool>? openPage = null)
        : base(viewManager)
    {
        this.openPage = openPage ?? Kestrune.Util.System.OpenWebPage;
    }

    /// <summary>True once the player accepted; false at construction and after a refusal.</summary>
    public bool Result { get; private set; }

    /// <summary>The privacy page's address.</summary>
    public static string PrivacyPageAddress => DeploymentSettings.Current.MakerWebAddress.TrimEnd('/') + PrivacyPath;

    protected override void Setup()
    {
        view!.onResult += OnResult;
        view.onShowPrivacy += OnShowPrivacy;
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        if (view is not null)
        {
            view.onResult -= OnResult;
            view.onShowPrivacy -= OnShowPrivacy;
        }
    }

    private void OnResult(bool accepted) => Result = accepted;

    private void OnShowPrivacy()
    {
        // A page in the clear from elsewhere could be swapped on the way: only https or this machine goes out.
        var address = PrivacyPageAddress;
        if (LocalWebView.MayLoad(address))
        {
            openPage(address);
        }
    }
}
