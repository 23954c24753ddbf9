using Engine.Mathematics;

namespace Halvern.Desktop;

/// <summary>Where the engine test scene draws, in screen pixels (origin bottom-left) of the default 540 x 960 window.</summary>
public static class TestSceneLayout
{
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>Screen pixels per world unit of the test camera.</summary>
    public const float PixelsPerUnit = 100f;

    public static readonly Color32 Background = new(24, 32, 52, 255);

    /// <summary>A red and white checker sprite.</summary>
    public static readonly Rect Checker = new(100, 670, 100, 100);

    /// <summary>A soft-edged disc sprite, blue.</summary>
    public static readonly Rect Disc = new(326, 656, 128, 128);

    /// <summary>A square sprite that turns.</summary>
    public static readonly Rect Spinner = new(230, 500, 80, 80);

    public static readonly Rect FilledRect = new(40, 300, 200, 90);
    public static readonly Color32 FilledRectColor = new(60, 200, 90, 255);

    public static readonly Rect FilledCircleBounds = new(345, 290, 110, 110);
    public static readonly Color32 FilledCircleColor = new(245, 150, 40, 255);

    /// <summary>The line of text: it starts at the left of this box with its descender line on the bottom edge.</summary>
    public static readonly Rect TextBox = new(30, 170, 480, 36);
    public const int TextPixelSize = 30;
    public const string Text = "Halvern engine test: Äg 123";

    /// <summary>A sprite in four colours, white at its top-left, so a flipped axis shows.</summary>
    public static readonly Rect Quadrants = new(40, 820, 96, 96);
    public static readonly Color32 QuadrantTopLeft = new(255, 255, 255, 255);
    public static readonly Color32 QuadrantTopRight = new(230, 30, 30, 255);
    public static readonly Color32 QuadrantBottomLeft = new(30, 200, 60, 255);
    public static readonly Color32 QuadrantBottomRight = new(40, 80, 240, 255);

    /// <summary>A rectangle drawn larger than its clip: only the part inside <see cref="Clip"/> shows.</summary>
    public static readonly Rect Clipped = new(260, 790, 260, 150);
    public static readonly Rect Clip = new(300, 830, 160, 70);
    public static readonly Color32 ClippedColor = new(40, 210, 220, 255);

    /// <summary>A line that changes every frame ("frame N"), so glyphs join the atlas after its first upload.</summary>
    public static readonly Rect CounterBox = new(30, 110, 300, 30);
    public const int CounterPixelSize = 22;

    public const float PointerRadius = 12f;
    public static readonly Color32 PointerColor = new(255, 230, 40, 255);
}
