using Engine.Mathematics;

namespace Engine.Platform;

/// <summary>The drawing surface: size in pixels, dots per inch and the safe area (origin bottom-left).</summary>
public sealed class ScreenState
{
    private Rect? safeAreaOverride;

    public int width { get; private set; } = 540;
    public int height { get; private set; } = 960;
    public float dpi { get; set; } = 96f;
    public bool fullScreen { get; set; }
    public int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    /// <summary>Bumped whenever the size or safe area changes.</summary>
    public int Version { get; private set; }

    /// <summary>The part of the screen not covered by cut-outs and system bars; the whole screen on the desktop.</summary>
    public Rect safeArea => safeAreaOverride ?? new Rect(0, 0, width, height);

    public void SetSize(int w, int h)
    {
        if (w <= 0 || h <= 0 || (w == width && h == height))
        {
            return;
        }
        width = w;
        height = h;
        Version++;
    }

    /// <summary>Sets a safe area smaller than the screen (tests and emulated cut-outs); null for the whole screen.</summary>
    public void SetSafeArea(Rect? area)
    {
        safeAreaOverride = area;
        Version++;
    }
}
