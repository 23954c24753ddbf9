namespace Engine.Desktop;

/// <summary>How the desktop window opens and how long it runs.</summary>
public sealed class DesktopOptions
{
    /// <summary>The scene run when the command line names none.</summary>
    public const string DefaultScene = "game";

    /// <summary>Which of the executable's scenes to run.</summary>
    public string Scene { get; set; } = DefaultScene;

    /// <summary>The window type to present alone (<c>--present NAME</c>) instead of a scene; null for none.</summary>
    public string? Present { get; set; }

    /// <summary>The clock advances exactly <see cref="FixedFrameTime"/> a frame, so frame N shows the same moment everywhere.</summary>
    public bool FixedStep { get; set; }

    /// <summary>The frame time of a fixed-step run.</summary>
    public const float FixedFrameTime = 1f / 60f;

    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public string Title { get; set; } = "Halvern";
    public bool Resizable { get; set; } = true;

    /// <summary>Stop after this many frames; 0 runs until the window closes or the game quits.</summary>
    public int MaxFrames { get; set; }

    /// <summary>Save frame <see cref="ScreenshotFrame"/> as a PNG here, then stop.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>The frame (counted from 1) that <see cref="ScreenshotPath"/> captures.</summary>
    public int ScreenshotFrame { get; set; }

    /// <summary>Off: no vertical sync and no frame-rate cap (benchmarks, screenshot runs).</summary>
    public bool LimitFrameRate { get; set; } = true;

    /// <summary>Whether to open the audio device at all; when it fails the game runs silent either way.</summary>
    public bool Audio { get; set; } = true;
}
