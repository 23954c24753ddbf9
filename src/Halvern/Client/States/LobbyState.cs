using Engine.Platform;
using Halvern.Content;
using Halvern.UI.Presenter;
using Kestrune.Loading;

namespace Halvern.Manager.States;

/// <summary>
/// The "lobby" state (also "requestmatch"): keeps the downloads going three at a time, and at its first update builds
/// the lobby from the session's managers behind the loading screen, with the "Lobby" music looping.
/// </summary>
public class LobbyState : PluginState
{
    private readonly LoadingScreenCover cover = new();
    private LobbyPresenter? lobbyPresenter;
    private LobbyLoadingPresenter? loader;
    private ILoadingOperation? musicOperation;

    public override string Name => "lobby";

    /// <summary>The lobby presenter once built (tests).</summary>
    internal LobbyPresenter? Lobby => lobbyPresenter;

    public override void begin()
    {
        base.begin();
        PluginManager.onDllStateChanged += OnStateChanged;
        var init = _context.gameInitialization!;
        init.backgroundDownloader.ConcurrentDownload = 3;
        cover.Request(init.viewManager);
    }

    public override void firstUpdate()
    {
        base.firstUpdate();
        if (PluginManager.instance?.currentSession is not { } session)
        {
            return;
        }
        var init = _context.gameInitialization!;
        lobbyPresenter = new LobbyPresenter(init.viewManager, session.playerManager, session.mailManager, session.cardManager,
            session.questManager, session.shopManager, session.rewardManager, session.leaderboardManager, init.soundManager,
            init.musicManager, session.prefsManager, _context.Settings);
        loader = new LobbyLoadingPresenter(init.viewManager, lobbyPresenter);
        musicOperation = new BundleMusicPlayer(init.musicManager).PlayMusicLoop("Lobby", fade: false);
        loader.Present(OnLoaded);
    }

    public override void end()
    {
        base.end();
        PluginManager.onDllStateChanged -= OnStateChanged;
        lobbyPresenter?.Dispose();
        lobbyPresenter = null;
        // The next visit loads the "lobby" scene anew; keeping this one would stack a copy per match.
        loader?.UnloadScene();
        loader?.Dispose();
        loader = null;
        musicOperation?.DisposeOperation();
        musicOperation = null;
        cover.Cover();
        Application.UnloadUnusedAssets();
    }

    private static void OnLoaded()
    {
    }

    /// <summary>A match request shown in the lobby.</summary>
    private void OnStateChanged(string state)
    {
        if (lobbyPresenter is null)
        {
            return;
        }
        if (state == "requestmatch")
        {
            lobbyPresenter.RequestMatch = true;
        }
        else if (state == "lobby")
        {
            lobbyPresenter.RequestMatch = false;
        }
    }
}
