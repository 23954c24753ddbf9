using Engine.Diagnostics;
using Engine.Platform;
using Kestrune.Loading;

namespace Halvern.Manager.States;

/// <summary>
/// The first front-end state: runs the start-up, hands it to the shell and starts the library; a failed start-up is
/// logged and the application quits with a failure code before the library starts.
/// </summary>
public class ConfigurationState : PluginState
{
    /// <summary>The exit code of a start-up that failed.</summary>
    public const int StartupFailedExitCode = 4;

    private ILoadingOperation? gameInit;

    public override string Name => "configuration";

    public override void begin()
    {
        base.begin();
        gameInit = PluginManager.State.initOperation();
        gameInit.MoveNext();
    }

    public override void update(float deltaTime)
    {
        base.update(deltaTime);
        gameInit ??= PluginManager.State.initOperation();
        if (gameInit.MoveNext())
        {
            return;
        }
        if (gameInit.IsFaulted)
        {
            // Errors reach the log even with diagnostics off.
            Log.Error("Failed to configure game: " + gameInit.Error);
            OnError();
            return;
        }
        _context.gameInitialization = (IGameInitialization)gameInit;
        if (!_context.InitializeDll())
        {
            // The library said why in its own log lines; the player's saves stay as they are.
            Log.Error("Failed to configure game: the game library did not start (its data files could not be read)");
            OnError();
        }
    }

    private void OnError()
    {
        gameInit?.DisposeOperation();
        gameInit = null;
        Application.Quit(StartupFailedExitCode);
    }
}
