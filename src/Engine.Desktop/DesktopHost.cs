using Engine.Audio;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Text;
using Engine.Timing;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The engine in a raylib window: the system clock, the window's mouse and keyboard, and a renderer that draws each
/// frame's render list. The window's size reaches the screen each frame, focus reaches SetFocused and minimising
/// pauses. The loop ends when the window closes, the game quits or a frame limit is reached.
/// </summary>
public sealed class DesktopHost : EngineHost
{
    private readonly DesktopOptions options;
    private readonly RaylibRenderer renderer;
    private int appliedFrameRate = -1;
    private int appliedVSync = -1;
    private bool closed;
    private RaylibAudioDevice? audio;
    private readonly ManualClock? fixedClock;

    /// <summary>Opens the window.</summary>
    /// <exception cref="DisplayUnavailableException">There is no display to open it on; nothing native was touched.</exception>
    public DesktopHost(DesktopOptions? options = null)
        : this(options ?? new DesktopOptions(), new RaylibRenderer())
    {
    }

    // The fixed clock starts at the real start time: the offline library dates chests and seasons by the real clock,
    // and countdowns measured against another start would read months.
    private DesktopHost(DesktopOptions options, RaylibRenderer renderer)
        : this(options, renderer, options.FixedStep ? new ManualClock(new SystemClock().UtcNow) : null)
    {
    }

    private DesktopHost(DesktopOptions options, RaylibRenderer renderer, ManualClock? fixedClock)
        : base(fixedClock ?? (IClock)new SystemClock(), renderer, new RaylibInput())
    {
        this.fixedClock = fixedClock;
        this.options = options;
        this.renderer = renderer;
        try
        {
            OpenWindow();
        }
        catch
        {
            closed = true;
            Dispose();
            throw;
        }
    }

    /// <summary>Whether the run stops by itself after a number of frames (<c>--frames N</c>, also with a screenshot).</summary>
    public bool RunsForFrames => options.MaxFrames > 0;

    /// <summary>Whether sound can play; false means the game runs silent.</summary>
    public bool AudioDeviceReady { get; private set; }

    /// <summary>After a run with a screenshot: whether the picture was written (null when none was due).</summary>
    public bool? ScreenshotSaved => renderer.CaptureSucceeded;

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/>; <see cref="ScreenshotSaved"/> then tells how it went.</summary>
    public void CaptureNextFrame(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        renderer.CaptureNext(path);
    }

    /// <summary>Textures held on the GPU.</summary>
    public int GpuTextureCount => renderer.TextureCount;

    private void OpenWindow()
    {
        using var display = DisplayCheck.Require();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always run: a minimised window keeps stepping so behaviours hear the pause instead of the loop blocking.
        var flags = ConfigFlags.AlwaysRunWindow;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }
        if (options.LimitFrameRate)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        Raylib.SetConfigFlags(flags);
        appliedVSync = options.LimitFrameRate ? 1 : 0;
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new DisplayUnavailableException("raylib could not open a window: the display gave no OpenGL 3.3 context (install libgl1-mesa-dri for software rendering)");
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        GlyphRasterizers.Current = new RaylibGlyphRasterizer();
        if (options.ScreenshotPath is { } path)
        {
            renderer.CapturePath = path;
            renderer.CaptureFrame = Math.Max(1, options.ScreenshotFrame);
        }
        if (options.Audio)
        {
            Raylib.InitAudioDevice();
            AudioDeviceReady = Raylib.IsAudioDeviceReady();
        }
        if (AudioDeviceReady)
        {
            audio = new RaylibAudioDevice();
            AudioSystem.For(this).Device = audio;
        }
        else
        {
            Log.Warning("no audio device: the game runs silent");
        }
        renderer.Offscreen = new RaylibOffscreen(renderer);
        renderer.Shaders = new Shaders.RaylibShaders(renderer.Upload);
        Render.SetOffscreen(renderer.Offscreen);
    }

    /// <summary>Reads the window's state and runs one frame; false once the window closed or the game quit.</summary>
    public bool Step()
    {
        if (closed || Raylib.WindowShouldClose() || Application.QuitRequested)
        {
            return false;
        }
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        SetFocused(Raylib.IsWindowFocused());
        SetPaused(Raylib.IsWindowMinimized());
        int rate = options.LimitFrameRate ? Math.Max(0, Application.targetFrameRate) : 0;
        if (rate != appliedFrameRate)
        {
            Raylib.SetTargetFPS(rate);
            appliedFrameRate = rate;
        }
        int vsync = options.LimitFrameRate && Application.vSyncCount > 0 ? 1 : 0;
        if (vsync != appliedVSync)
        {
            if (vsync == 1)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
            appliedVSync = vsync;
        }
        // A fixed-step run moves its clock by exactly one frame time, whatever the frame really took.
        fixedClock?.Advance(DesktopOptions.FixedFrameTime);
        var drawn = renderer.FramesRendered;
        RunFrame();
        if (renderer.FramesRendered == drawn)
        {
            // raylib reads input as a frame is shown: a frame left undrawn reads it here, so a press is seen once.
            Raylib.PollInputEvents();
        }
        return true;
    }

    /// <summary>Steps frames until the window closes, the game quits or the frame limit (or screenshot frame) is reached; then closes.</summary>
    /// <returns>The exit code the game quit with (0 normally), or 1 when a screenshot was due and could not be saved.</returns>
    public int Run()
    {
        int limit = options.MaxFrames;
        if (options.ScreenshotPath is not null)
        {
            limit = limit > 0 ? Math.Min(limit, Math.Max(1, options.ScreenshotFrame)) : Math.Max(1, options.ScreenshotFrame);
        }
        int frames = 0;
        while ((limit == 0 || frames < limit) && Step())
        {
            frames++;
        }
        Close();
        if (options.ScreenshotPath is not null && renderer.CaptureSucceeded != true)
        {
            Log.Error(renderer.CaptureSucceeded is null
                ? $"the window closed before frame {options.ScreenshotFrame}; no screenshot saved"
                : $"the screenshot {options.ScreenshotPath} could not be written");
            return 1;
        }
        return Application.ExitCode;
    }

    /// <summary>Ends the game (behaviours hear quit and are destroyed), then frees GPU textures, the audio device and the window.</summary>
    public void Close()
    {
        if (closed)
        {
            return;
        }
        closed = true;
        Shutdown();
        renderer.Dispose();
        if (AudioDeviceReady)
        {
            AudioSystem.For(this).Device = new NullAudioDevice();
            audio?.Dispose();
            Raylib.CloseAudioDevice();
            AudioDeviceReady = false;
        }
        Raylib.CloseWindow();
    }
}
