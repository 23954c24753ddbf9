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
}
