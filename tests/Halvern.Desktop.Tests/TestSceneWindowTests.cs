/*
 * Runs the built program as a separate process and judges it by its exit code, its error text and
 * the picture it saves. The large test draws the test scene for 30 frames and compares regions of
 * the picture with the rectangles and colours in TestSceneLayout, which must therefore match what
 * the scene draws. The other tests cover a plain run and the two kinds of refusal: exit code 2 for
 * a bad command line, 3 for a display that cannot be used.
 */
using Engine.Mathematics;
using Engine.Text;

namespace Halvern.Desktop.Tests;

/// <summary>The executable in a real window under Xvfb: what the engine test scene draws, and how the program starts and stops.</summary>
public sealed class TestSceneWindowTests
{
    /// <summary>
    /// Shrinks a rectangle by the same margin on all four sides, which keeps blended edge pixels
    /// out of the counts: a width of 100 inset by 2 becomes 96.
    /// </summary>
    private static Rect Inset(Rect r, float by) => new(r.x + by, r.y + by, r.width - (2 * by), r.height - (2 * by));

    [Fact]
    public void ScreenshotShowsSpritesShapesAndText()
    {
        GameProcess.RequireDisplay();
        var path = Path.Combine(GameProcess.ArtifactsFolder, "test-scene.png");
        // Removed first, so the File.Exists check below cannot be met by an older picture.
        File.Delete(path);
        var run = GameProcess.Run(["--scene", "test", "--screenshot", path, "--frames", "30"]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        Assert.True(File.Exists(path), "no screenshot written\n" + run.Error);

        var shot = Screenshot.Load(path);
        Assert.Equal((TestSceneLayout.Width, TestSceneLayout.Height), (shot.Width, shot.Height));
        var bg = TestSceneLayout.Background;
        Assert.True(Screenshot.Near(shot[2, 2], bg) && Screenshot.Near(shot[shot.Width - 3, shot.Height - 3], bg), $"corners are not the background: {shot[2, 2]}");

        // The checker sprite: half red, half white cells, and nothing of the background inside it.
        var checker = Inset(TestSceneLayout.Checker, 2);
        // The counts are divided by this float area, so the shares are fractions and not
        // whole-number divisions. Each colour should cover about half; the range 0.4 to 0.6 leaves
        // room for blended cell borders.
        float area = checker.width * checker.height;
        int red = shot.Count(checker, c => c.r > 180 && c.g < 90);
        int white = shot.Count(checker, c => c.r > 200 && c.g > 200 && c.b > 200);
        Assert.InRange(red / area, 0.4f, 0.6f);
        Assert.InRange(white / area, 0.4f, 0.6f);

        var disc = shot.At(TestSceneLayout.Disc.center);
        Assert.True(disc.b > 200 && disc.r < 80, $"disc centre is {disc}");
        var spinner = shot.At(TestSceneLayout.Spinner.center);
        Assert.True(spinner.r > 150 && spinner.b > 200, $"spinner centre is {spinner}");

        // An exact match: a single background-coloured pixel inside the inset sprite fails it.
        Assert.Equal(area, shot.Count(checker, c => !Screenshot.Near(c, bg)));
        var rect = Inset(TestSceneLayout.FilledRect, 1);
        Assert.Equal(rect.width * rect.height, shot.Count(rect, c => Screenshot.Near(c, TestSceneLayout.FilledRectColor)));
        Assert.True(Screenshot.Near(shot.At(TestSceneLayout.FilledCircleBounds.center), TestSceneLayout.FilledCircleColor));

        // Texture orientation: row 0 of a texture is its top, and u runs left to right.
        var q = TestSceneLayout.Quadrants;
        // A quarter of the size in from each edge is the middle of a quadrant, far from the seams.
        // With y counted upwards, yMax - qy lies in the upper half and y + qy in the lower.
        float qx = q.width / 4, qy = q.height / 4;
        Assert.True(Screenshot.Near(shot[(int)(q.x + qx), (int)(q.yMax - qy)], TestSceneLayout.QuadrantTopLeft), "top-left quadrant");
        Assert.True(Screenshot.Near(shot[(int)(q.xMax - qx), (int)(q.yMax - qy)], TestSceneLayout.QuadrantTopRight), "top-right quadrant");
        Assert.True(Screenshot.Near(shot[(int)(q.x + qx), (int)(q.y + qy)], TestSceneLayout.QuadrantBottomLeft), "bottom-left quadrant");
        Assert.True(Screenshot.Near(shot[(int)(q.xMax - qx), (int)(q.y + qy)], TestSceneLayout.QuadrantBottomRight), "bottom-right quadrant");

        // The clipped rectangle shows exactly inside its clip.
        var clip = TestSceneLayout.Clip;
        Assert.Equal(clip.width * clip.height, shot.Count(clip, c => Screenshot.Near(c, TestSceneLayout.ClippedColor)));
        var clipped = TestSceneLayout.Clipped;
        // What remains of the rectangle outside the clip must be pure background. The subtraction
        // holds only while Clip lies wholly inside Clipped.
        Assert.Equal(clipped.width * clipped.height - (clip.width * clip.height), shot.Count(clipped, c => Screenshot.Near(c, bg)));

        // The text has ink, and its ink spans the width the engine measured for it.
        var box = TestSceneLayout.TextBox;
        int ink = shot.Count(box, c => c.r > 160 && c.g > 160 && c.b > 160);
        // The lower bound rejects an empty or nearly empty box, the upper one a box filled solid
        // instead of drawn with glyphs.
        Assert.InRange(ink, 400, (int)(box.width * box.height / 2));
        var (left, right) = shot.InkColumns(box, c => c.r > 100 && c.g > 100);
        float measured = TextRun.Measure(Font.Default, TestSceneLayout.Text, TestSceneLayout.TextPixelSize);
        Assert.InRange(left, box.x, box.x + 4);
        // The last inked column may fall up to 8 pixels short of the measured width, since a
        // glyph's advance can include empty space, but at most 1 beyond it.
        Assert.InRange(right, box.x + measured - 8, box.x + measured + 1);

        // The counter's digits joined its atlas after the first upload: they show only if the texture was uploaded again.
        var counter = TestSceneLayout.CounterBox;
        var (counterLeft, counterRight) = shot.InkColumns(counter, c => c.r > 100 && c.g > 100);
        // The text ends in the number passed to --frames above; the two have to change together.
        float counterWidth = TextRun.Measure(Font.Default, "frame 30", TestSceneLayout.CounterPixelSize);
        Assert.InRange(counterLeft, counter.x, counter.x + 4);
        Assert.InRange(counterRight, counter.x + counterWidth - 8, counter.x + counterWidth + 1);
    }

    [Fact]
    public void FramesAloneRunsAndExits()
    {
        GameProcess.RequireDisplay();
        var run = GameProcess.Run(["--frames", "5"]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs a whole number")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a whole number")]
    [InlineData(new[] { "--screenshot", "shot.png" }, "--screenshot needs --frames N")]
    [InlineData(new[] { "--screenshot", "shot.bmp", "--frames", "2" }, "must end in .png")]
    [InlineData(new[] { "--screenshot", "/no/such/folder/shot.png", "--frames", "2" }, "does not exist")]
    [InlineData(new[] { "--fullscreen" }, "unknown argument '--fullscreen'")]
    public void BadCommandLinesAreRefusedBeforeAWindowOpens(string[] args, string message)
    {
        // With DISPLAY removed, a program that tried the window first would not end with the usage
        // text and code 2.
        var run = GameProcess.Run(args, i => i.Environment.Remove("DISPLAY"));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(message, run.Error);
        Assert.Contains("usage:", run.Error);
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":987", "cannot open the X display ':987'")]
    public void WithoutADisplayTheGameRefusesInsteadOfCrashing(string? display, string message)
    {
        var run = GameProcess.Run(["--frames", "1"], i =>
        {
            // Removed as well, so a Wayland session on the machine cannot stand in for the X
            // display.
            i.Environment.Remove("WAYLAND_DISPLAY");
            if (display is null)
            {
                i.Environment.Remove("DISPLAY");
            }
            else
            {
                i.Environment["DISPLAY"] = display;
            }
        });
        Assert.Equal(3, run.ExitCode);
        Assert.Contains(message, run.Error);
    }
}
