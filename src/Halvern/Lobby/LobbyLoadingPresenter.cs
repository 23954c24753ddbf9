using Engine.Scenes;
using Halvern.Manager;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// Loads the "lobby" scene and the lobby's window behind the loading screen, showing the progress, then presents the
/// lobby and closes itself. A failed load is a fatal loading error.
/// </summary>
public sealed class LobbyLoadingPresenter : Presenter<LoadingScreen>
{
    private readonly LobbyPresenter lobby;
    private readonly LoadSceneOperation scene;

    public LobbyLoadingPresenter(IViewManager viewManager, LobbyPresenter lobbyPresenter)
        : base(viewManager)
    {
        lobby = lobbyPresenter ?? throw new ArgumentNullException(nameof(lobbyPresenter));
        shouldStack = false;
        // Additive: the windows live in scenes of their own, which replacing the loaded scenes would take away.
        scene = new LoadSceneOperation(HalvernGame.LobbyScene, LoadSceneMode.Additive);
        AddDependantOperation(scene);
        AddDependantOperation(lobby);
    }

    protected override void Setup()
    {
        view!.Progression = 1f;
        view.Text = string.Empty;
    }

    protected override void OnViewOpened()
    {
        if (IsFaulted)
        {
            PluginManager.FatalError("UnityLoading", Error);
            return;
        }
        lobby.Present();
        Stop();
    }
}
