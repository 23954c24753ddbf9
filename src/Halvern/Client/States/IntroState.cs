using Engine.Core;
using Engine.Timing;
using Halvern.Account;
using Halvern.Content;
using Halvern.Windows;
using Kestrune.Loading;
using Kestrune.UI.View;
using Services.Backend;

namespace Halvern.Manager.States;

/// <summary>
/// The "intro" state: hands the asset source to the content layer, starts the card renderer's load and presents the
/// intro's loading screen; when it ends, analytics follow the active window and the background downloads start.
/// </summary>
public class IntroState : PluginState
{
    private IntroLoadingPresenter? presenter;
    private float downloadStartTime;

    public override string Name => "intro";

    /// <summary>The card renderer's load, kept for the whole process.</summary>
    public static ILoadingOperation<GameObject?>? cardRendererOp => PluginManager.State.cardRendererOp;

    /// <summary>The intro's presenter while the state is current (tests).</summary>
    internal IntroLoadingPresenter? Presenter => presenter;

    public override void begin()
    {
        base.begin();
        var init = _context.gameInitialization!;
        ContentInstancier.loader = init.assetLoader;
        init.viewManager.RequestView<LoadingScreen>();
        var cardRenderer = ContentInstancier.GetInstance("cardrenderer");
        PluginManager.State.cardRendererOp = cardRenderer;
        cardRenderer.MoveNext();
        presenter = new IntroLoadingPresenter(init.viewManager, init.assetLoader);
        presenter.Present();
    }

    public override void end()
    {
        var init = _context.gameInitialization!;
        init.viewManager.ListenViewChanges(OnViewChanged);
        presenter?.Dispose();
        presenter = null;
        PluginManager.LogAnalytics("bg_download_start");
        init.backgroundDownloader.onDownloaded = OnBackgroundDownloaded;
        init.backgroundDownloader.StartDownloads();
        downloadStartTime = Time.realtimeSinceStartup;
        base.end();
    }

    private void OnBackgroundDownloaded()
    {
        var downloader = _context.gameInitialization!.backgroundDownloader;
        PluginManager.LogAnalytics("bg_download_end",
            AnalyticsParameter.Of("duration", (double)(Time.realtimeSinceStartup - downloadStartTime)),
            AnalyticsParameter.Of("retry", (long)downloader.Retry));
    }

    private static void OnViewChanged(IView? view) =>
        PluginManager.LogScreen(view is null ? "None" : view.GetScreenName(), view is null ? "Null" : view.GetType().Name);
}
