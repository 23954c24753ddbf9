using System.Collections;
using System.Globalization;
using Engine.Scenes;
using Halvern.Manager;
using Halvern.Windows;
using Kestrune.Loading;
using Kestrune.Runner;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// Loads the "lobby" scene and then the lobby presenter behind the loading screen, filling the bar from where the
/// login left it and naming the kilobytes still downloading; then presents the lobby and, three frames later, closes
/// the screen. A faulted load is a fatal loading error instead of a broken lobby.
/// </summary>
public sealed class LobbyLoadingPresenter : Presenter<LoadingScreen>
{
    private readonly LobbyPresenter lobby;
    private CompoundLoader? loader;
    private float initialProgression;

    public LobbyLoadingPresenter(IViewManager viewManager, LobbyPresenter lobbyPresenter)
        : base(viewManager)
    {
        lobby = lobbyPresenter ?? throw new ArgumentNullException(nameof(lobbyPresenter));
        shouldStack = false;
    }

    /// <summary>The text of the download under way: empty without one, else "{0}/{1} kb" in whole kilobytes.</summary>
    public static string DownloadText(ulong downloaded, ulong total) => total == 0
        ? string.Empty
        : string.Format(CultureInfo.InvariantCulture, "{0}/{1} kb", downloaded / 1000, total / 1000);

    /// <summary>The bar for a load at <paramref name="progress"/> that started with the bar at <paramref name="initial"/>.</summary>
    public static float Bar(float initial, float progress) => initial + (progress * (1f - initial));

    protected override void Setup()
    {
        // Additive: the windows live in scenes of their own, which replacing the loaded scenes would take away.
        loader = new CompoundLoader([[new LoadSceneOperation(HalvernGame.LobbyScene, LoadSceneMode.Additive)], [lobby]]);
        loader.onProgress = ShowProgress;
        view!.Text = string.Empty;
        initialProgression = view.Progression;
    }

    protected override void OnViewOpened() => CoroutineHolder.ExecuteOperation(loader, OnLoaded);

    protected override void OnDisposing()
    {
        base.OnDisposing();
        if (loader is not null)
        {
            loader.onProgress = null;
            loader.Dispose();
            loader = null;
        }
    }

    private void ShowProgress()
    {
        if (loader is null || view is null)
        {
            return;
        }
        view.Progression = Bar(initialProgression, loader.Progress);
        view.Text = DownloadText(loader.TotalDownloaded, loader.TotalToDownload);
    }

    private void OnLoaded()
    {
        if (!IsPresenting || loader is null)
        {
            return;
        }
        if (loader.IsFaulted)
        {
            PluginManager.FatalError("UnityLoading", loader.Error);
            return;
        }
        lobby.Present();
        CoroutineHolder.ExecuteOperation(ThreeFrames(), () =>
        {
            if (IsPresenting)
            {
                Stop();
            }
        });
    }

    private static IEnumerator ThreeFrames()
    {
        yield return null;
        yield return null;
        yield return null;
    }
}
