/*
 * Starts the game as a separate process, takes a screenshot at a chosen frame and compares areas
 * of it with the colours and anchors the window layouts declare. Run does the launching and
 * loading, Pixels and Inset turn layout anchors into pixel areas, and Share or Count measures
 * them. The cases cover a window and a popup alone, both stacked with a blur between them, a
 * refused window name, and an animation caught halfway. Thresholds leave slack for text and
 * softened edges, so a layout change can need new numbers here.
 */
using Engine.Mathematics;
using Halvern.Desktop.Windows;

namespace Halvern.Desktop.Tests.Windows;

/// <summary>The sample windows in a real window: presented alone, and stacked by the windows scene.</summary>
public sealed class SampleWindowsWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>
    /// Scales anchors, which are fractions of the screen, to pixels: an x of 0.5 becomes 270 and a
    /// height of 0.1 becomes 96. This fits only a 540 by 960 picture, which is why Run asserts that
    /// size.
    /// </summary>
    private static Rect Pixels(Rect anchors) => new(anchors.x * Width, anchors.y * Height, anchors.width * Width, anchors.height * Height);

    /// <summary>
    /// Takes the same margin off all four sides to keep border pixels out of a count: 100 by 50
    /// inset by 6 leaves 88 by 38.
    /// </summary>
    private static Rect Inset(Rect r, float by) => new(r.x + by, r.y + by, r.width - (2 * by), r.height - (2 * by));

    private static Screenshot Run(string name, params string[] args)
    {
        GameProcess.RequireDisplay();
        var path = Path.Combine(GameProcess.ArtifactsFolder, name + ".png");
        File.Delete(path);
        // Forty frames are asked for only when the caller gave no count of its own, so the option
        // is not passed twice.
        var run = GameProcess.Run([.. args, "--screenshot", path, .. (args.Contains("--frames") ? Array.Empty<string>() : ["--frames", "40"])]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        var shot = Screenshot.Load(path);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));
        return shot;
    }

    private static float Share(Screenshot shot, Rect r, Func<Color32, bool> test) => shot.Count(r, test) / (r.width * r.height);

    [Fact]
    public void The_sample_window_alone_fills_the_screen_with_its_title_line_and_button()
    {
        var shot = Run("present-samplewindow", "--present", nameof(SampleWindow));
        Color32 background = SampleWindowLayout.Background;
        Assert.True(Screenshot.Near(shot[4, 4], background, 6), $"corner is {shot[4, 4]}");
        var title = Pixels(SampleWindowLayout.TitleArea);
        Assert.True(shot.Count(title, c => c.r > 220 && c.g > 220 && c.b > 220) > 300, "the title shows");
        var line = Pixels(SampleWindowLayout.LineArea);
        Assert.True(shot.Count(line, c => c.r > 220 && c.g > 220 && c.b > 220) > 80, "the entity line (its name, \"Gold\") shows");
        var button = Inset(Pixels(SampleWindowLayout.ButtonArea), 6);
        // The upper bound matters as well: a button that is more than 99% fill colour would have
        // no label on it.
        Assert.InRange(Share(shot, button, c => Screenshot.Near(c, SampleWindowLayout.ButtonFill, 8)), 0.6f, 0.99f);
    }

    [Fact]
    public void The_popup_alone_shows_its_opened_panel_with_text_and_close_button()
    {
        var shot = Run("present-popupsample", "--present", nameof(PopupSample));
        var panel = Pixels(PopupSampleLayout.PanelArea);
        Color32 fill = PopupSampleLayout.PanelFill;
        Assert.InRange(Share(shot, Inset(panel, 8), c => Screenshot.Near(c, fill, 8)), 0.55f, 0.97f);
        Assert.True(shot.Count(Inset(panel, 8), c => c.r < 80 && c.g < 80 && c.b < 80) > 300, "the popup's texts show");
        // The close button's anchors are fractions of the panel, not of the screen, so they are
        // scaled by the panel's pixel size and shifted by its corner.
        var close = new Rect(panel.x + (PopupSampleLayout.CloseArea.x * panel.width), panel.y + (PopupSampleLayout.CloseArea.y * panel.height),
            PopupSampleLayout.CloseArea.width * panel.width, PopupSampleLayout.CloseArea.height * panel.height);
        Assert.True(Share(shot, Inset(close, 4), c => Screenshot.Near(c, PopupSampleLayout.CloseFill, 10)) > 0.6f, "the close button shows");
        Assert.False(Screenshot.Near(shot[4, 4], fill, 30), "outside the panel is not the panel");
    }

    [Fact]
    public void The_windows_scene_shows_the_popup_sharp_over_the_sample_window_blurred_and_darkened()
    {
        var shot = Run("scene-windows", "--scene", WindowsScene.SceneName, "--frames", "60");
        var panel = Pixels(PopupSampleLayout.PanelArea);
        Assert.InRange(Share(shot, Inset(panel, 8), c => Screenshot.Near(c, PopupSampleLayout.PanelFill, 8)), 0.55f, 0.97f);
        Assert.True(shot.Count(Inset(panel, 8), c => c.r < 80 && c.g < 80 && c.b < 80) > 300, "the popup's texts are sharp");

        // Behind it: the window's colours at half brightness, and the button's edge smeared into the background.
        Color32 background = SampleWindowLayout.Background;
        var far = shot[4, 4];
        // Each channel is compared with half its full value, give or take 12; a background left at
        // full brightness misses that unless the channel is very dark already.
        Assert.True(Math.Abs(far.r - (background.r / 2)) <= 12 && Math.Abs(far.b - (background.b / 2)) <= 12, $"the background is not darkened: {far}");
        var button = Pixels(SampleWindowLayout.ButtonArea);
        // The centre must still lean towards red, which shows the button is there, while staying
        // under 160, which shows it is darkened.
        var middle = shot[(int)button.center.X, (int)button.center.Y];
        Assert.True(middle.r > middle.b + 15 && middle.r < 160, $"the button is not there darkened: {middle}");
        Assert.Equal(0, shot.Count(Inset(button, 6), c => Screenshot.Near(c, SampleWindowLayout.ButtonFill, 30)));
        // Because y runs up, this point is four pixels above the button's top edge. Only a blur
        // can carry the button's red that far, so it must be redder than the corner by more than
        // 6.
        var outside = shot[(int)button.center.X, (int)button.yMax + 4];
        Assert.True(outside.r > far.r + 6, $"the button's edge is sharp: {outside} just above it against {far}");
    }

    /// <summary>
    /// The second name differs from PopupSample only in case, so window names have to match
    /// exactly.
    /// </summary>
    [Theory]
    [InlineData("NoSuchWindow")]
    [InlineData("popupsample")]
    public void An_unknown_window_name_exits_with_2_listing_the_presentable_windows(string name)
    {
        // The process is started directly because the Run helper insists on exit code 0 and a
        // saved picture.
        var run = GameProcess.Run(["--present", name, "--frames", "1"]);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"unknown window '{name}'", run.Error, StringComparison.Ordinal);
        Assert.Contains("PopupSample", run.Error, StringComparison.Ordinal);
        Assert.Contains("SampleWindow", run.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_in_the_middle_of_the_opening_animation_is_the_same_on_every_run()
    {
        // Two separate processes stop at the same frame. They write under different names, so both
        // pictures can be inspected after a failure.
        var first = Run("popup-opening-1", "--present", nameof(PopupSample), "--frames", "8");
        var second = Run("popup-opening-2", "--present", nameof(PopupSample), "--frames", "8");
        int differing = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // Pixels are compared exactly, with no tolerance, so any timing that differs
                // between the runs shows up.
                if (first[x, y] != second[x, y])
                {
                    differing++;
                }
            }
        }
        Assert.Equal(0, differing);
        // Mid-animation: the panel is neither absent nor at its full colour yet.
        var panel = Inset(Pixels(PopupSampleLayout.PanelArea), 40);
        // No pixel near the full panel colour means the fade has not ended by frame 8, and the
        // next check shows it has begun. Changing the animation's length or curve can break either
        // one.
        Assert.Equal(0, first.Count(panel, c => Screenshot.Near(c, PopupSampleLayout.PanelFill, 8)));
        Assert.True(first.Count(panel, c => c.r > 100) > panel.width * panel.height / 2, "the panel is fading in");
    }
}
