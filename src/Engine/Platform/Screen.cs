using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.Platform;

/// <summary>Process-wide view of the running host's screen.</summary>
public static class Screen
{
    private static ScreenState State => EngineHost.RequireCurrent().Screen;

    public static int width => State.width;
    public static int height => State.height;
    public static float dpi => State.dpi;
    public static Rect safeArea => State.safeArea;

    public static bool fullScreen
    {
        get => State.fullScreen;
        set => State.fullScreen = value;
    }

    /// <summary>How long the screen stays lit without input: <see cref="SleepTimeout.NeverSleep"/>, the system's setting, or seconds. The desktop ignores it.</summary>
    public static int sleepTimeout
    {
        get => State.sleepTimeout;
        set => State.sleepTimeout = value;
    }
}
