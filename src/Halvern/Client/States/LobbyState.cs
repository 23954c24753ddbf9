using Engine.Platform;

namespace Halvern.Manager.States;

/// <summary>
/// The "lobby" state (also "requestmatch"): keeps the downloads going three at a time behind the loading-screen
/// cover. The lobby's screens take the session's managers and come with the player session; until then the state
/// stays behind its cover.
/// </summary>
public class LobbyState : PluginState
{
    private readonly LoadingScreenCover cover = new();

    public override string Name => "lobby";

    public override void begin()
    {
        base.begin();
        PluginManager.onDllStateChanged += OnStateChanged;
        var init = _context.gameInitialization!;
        init.backgroundDownloader.ConcurrentDownload = 3;
        cover.Request(init.viewManager);
    }

    public override void end()
    {
        base.end();
        PluginManager.onDllStateChanged -= OnStateChanged;
        cover.Cover();
        Application.UnloadUnusedAssets();
    }

    /// <summary>A match request shown in the lobby; nothing to show until the lobby's screens exist.</summary>
    private void OnStateChanged(string state)
    {
        _ = state;
    }
}
