using Engine.Inputs;
using Engine.Platform;

namespace Halvern.Manager;

/// <summary>
/// The frame pacing the game asks of the engine: a vertical blank per frame, 60 frames a second, one touch at a time.
/// While a loading screen is up the pace is lifted: loading steps advance once a frame, so a capped frame would make
/// each of them wait out its 16.7 ms; and the loading screen is drawn 30 times a second (or every fifth frame when
/// frames are quicker), the frames between running only the loading.
/// </summary>
internal static class FrameSettings
{
    private const int VSync = 1;
    private const int FramesPerSecond = 60;

    // While loading, the screen is drawn 30 times a second and the frames between only advance the loading.
    private const double LoadingDrawInterval = 1.0 / 30;

    /// <summary>Whether a loading screen of the current game is up, holding the pace off.</summary>
    public static bool Loading
    {
        get
        {
            // A screen destroyed or hidden without saying so no longer counts, so the pace cannot stay off.
            var screens = LoadingScreens;
            screens.RemoveAll(static s => !Engine.Core.EngineObject.IsAlive(s) || !s.isActiveAndEnabled);
            return screens.Count > 0;
        }
    }

    // The loading screens shown, the current game's.
    private static List<Engine.Core.Behaviour> LoadingScreens => GameState.Current.LoadingScreens;

    public static void Apply()
    {
        Pace();
        Input.multiTouchEnabled = false;
    }

    /// <summary>The game's pace (none while loading: it comes back when the last loading screen goes).</summary>
    public static void Pace()
    {
        var loading = Loading;
        Application.vSyncCount = loading ? 0 : VSync;
        Application.targetFrameRate = loading ? -1 : FramesPerSecond;
        if (Engine.Hosting.EngineHost.Current is { } host)
        {
            host.DrawInterval = loading ? LoadingDrawInterval : 0;
        }
    }

    public static void BeginLoading(Engine.Core.Behaviour screen)
    {
        if (!LoadingScreens.Contains(screen))
        {
            LoadingScreens.Add(screen);
        }
        Pace();
    }

    public static void EndLoading(Engine.Core.Behaviour screen)
    {
        LoadingScreens.Remove(screen);
        Pace();
    }
}
