using System.Collections;
using System.Globalization;
using Engine.Scenes;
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
public sealed class LobbyLoadingPresenter : CompoundLoadingPresenter
{
    private readonly LobbyPresenter lobby;
    private readonly LoadSceneOperation sceneLoad = new(HalvernGame.LobbyScene, LoadSceneMode.Additive);

    public LobbyLoadingPresenter(IViewManager viewManager, LobbyPresenter lobbyPresenter)
        : base(viewManager)
    {
        lobby = lobbyPresenter ?? throw new ArgumentNullException(nameof(lobbyPresenter));
    }

    /// <summary>The text of the download under way: empty without one, else "{0}/{1} kb" in whole kilobytes.</summary>
    public static string DownloadText(ulong downloaded, ulong total) => total == 0
        ? string.Empty
        : string.Format(CultureInfo.InvariantCulture, "{0}/{1} kb", downloaded / 1000, total / 1000);

    // Additive: the windows live in scenes of their own, which replacing the loaded scenes would take away.
    // The chests in the player's slots load behind the screen too: the lobby's first frame shows them in place.
    protected override ILoadingOperation[][] Stages() => [[sceneLoad], [lobby, .. Halvern.Content.ContentInstancier.PreloadChests(ChestsInSlots())]];

    private static IEnumerable<string> ChestsInSlots() =>
        Halvern.Manager.LobbyManager.RewardsData?.rewards.Select(r => r.assetId).Distinct(StringComparer.Ordinal) ?? [];

    /// <summary>Unloads the "lobby" scene this load brought, so the next visit to the lobby does not load a second one.</summary>
    public void UnloadScene() => sceneLoad.UnloadScene();

    protected override void OnProgress(LoadingScreen screen, CompoundLoader load) => screen.Text = DownloadText(load.TotalDownloaded, load.TotalToDownload);

    protected override void OnLoaded()
    {
        lobby.Present();
        CoroutineHolder.ExecuteOperation(ThreeFrames(), () =>
        {
            if (IsPresenting)
            {
                Stop();
            }
            // The battlefield's archives are read on a worker once the lobby shows, so the first match finds them in
            // memory while the files and the decoding take nothing from the start.
            _ = Halvern.Match.BattlefieldArchives.Default;
        });
    }

    private static IEnumerator ThreeFrames()
    {
        yield return null;
        yield return null;
        yield return null;
    }
}
