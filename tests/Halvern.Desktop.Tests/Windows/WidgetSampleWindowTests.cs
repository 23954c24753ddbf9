/*
 * Checks the widget sample window in two ways: by the pixels of a screenshot from a real game
 * process, and by its live objects on a headless host. The first test turns layout anchors into
 * pixel areas and measures text, fill colours and the direction of eight drawn arrows. The second
 * queues taps, steps the host until they are used up, and reads the controls' values and the
 * list's culling flags. Both use a 540 by 960 screen.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Testing;
using Engine.UI;
using Halvern.Desktop.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Tests.Windows;

/// <summary>The widget sample presented alone: in a real window for its picture, headless for its controls.</summary>
public sealed class WidgetSampleWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    // The arrow colour of the sample animation's frames.
    private static readonly Color32 Arrow = new(224, 160, 48, 255);

    private static Engine.Mathematics.Rect Pixels(Engine.Mathematics.Rect anchors) => new(anchors.x * Width, anchors.y * Height, anchors.width * Width, anchors.height * Height);

    private static Engine.Mathematics.Rect Inset(Engine.Mathematics.Rect r, float by) => new(r.x + by, r.y + by, r.width - (2 * by), r.height - (2 * by));

    private static float Share(Screenshot shot, Engine.Mathematics.Rect r, Func<Color32, bool> test) => shot.Count(r, test) / (r.width * r.height);

    /// <summary>
    /// All three channels must be above 220, so bright text counts while coloured fills and
    /// backdrops with a darker channel do not.
    /// </summary>
    private static bool White(Color32 c) => c.r > 220 && c.g > 220 && c.b > 220;

    [Fact]
    public void Presented_alone_it_shows_every_widget_and_eight_facings_three_of_them_mirrored()
    {
        GameProcess.RequireDisplay();
        var path = Path.Combine(GameProcess.ArtifactsFolder, "present-widgetsamplewindow.png");
        File.Delete(path);
        var run = GameProcess.Run(["--present", nameof(WidgetSampleWindow), "--screenshot", path, "--frames", "40"]);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Error}");
        var shot = Screenshot.Load(path);
        Assert.Equal((Width, Height), (shot.Width, shot.Height));

        // Because y runs up, Height - 4 lies near the top of the picture.
        Assert.True(Screenshot.Near(shot[4, Height - 4], WidgetSampleLayout.Backdrop, 6), $"top corner is {shot[4, Height - 4]}");
        foreach (var (name, region) in new[] { ("counter", WidgetSampleLayout.CounterArea), ("limited", WidgetSampleLayout.LimitedArea), ("clock", WidgetSampleLayout.ClockArea), ("selector", WidgetSampleLayout.SelectorArea), ("stepper", WidgetSampleLayout.StepperArea), ("list", WidgetSampleLayout.ListArea) })
        {
            Assert.True(shot.Count(Pixels(region), White) > 60, $"the {name} shows its text");
        }
        var limited = Pixels(WidgetSampleLayout.LimitedArea);
        var bar = WidgetSampleLayout.FillBarArea;
        // The bar's anchors are fractions of the limited collector's area, which is itself a
        // fraction of the screen, so they are scaled a second time here.
        var fill = new Engine.Mathematics.Rect(limited.x + (bar.x * limited.width), limited.y + (bar.y * limited.height), bar.width * limited.width, bar.height * limited.height);
        // The limited collector stands between 6 and 8 of 10 by frame 40.
        Assert.InRange(Share(shot, Inset(fill, 2), c => Screenshot.Near(c, WidgetSampleLayout.FillColour, 10)), 0.5f, 0.85f);
        Assert.InRange(Share(shot, Inset(Pixels(WidgetSampleLayout.ButtonArea), 6), c => Screenshot.Near(c, WidgetSampleLayout.ButtonFill, 8)), 0.6f, 0.99f);

        var area = Pixels(WidgetSampleLayout.SpriteArea);
        float cellW = area.width / 4, cellH = area.height / 2;
        for (int k = 0; k < WidgetSampleWindow.Facings; k++)
        {
            // Facings run left to right, 0 to 3 in the upper row and 4 to 7 in the lower. With y
            // running up, the upper row is row 1: facing 6 lands in column 2, row 0.
            var cell = new Engine.Mathematics.Rect(area.x + (k % 4 * cellW), area.y + ((1 - (k / 4)) * cellH), cellW, cellH);
            var centroid = Vector2.Zero;
            int n = 0;
            for (int y = (int)cell.yMin; y < (int)cell.yMax; y++)
            {
                for (int x = (int)cell.xMin; x < (int)cell.xMax; x++)
                {
                    if (Screenshot.Near(shot[x, y], Arrow, 24))
                    {
                        // Offsets are summed from the cell's centre, so their average points to
                        // the side where most of the arrow's pixels lie. That side is taken as its
                        // direction.
                        centroid += new Vector2(x, y) - cell.center;
                        n++;
                    }
                }
            }
            // This has to pass before the division below, since with no arrow pixels the average
            // would not be a number.
            Assert.True(n > 100, $"facing {k} draws its arrow ({n} pixels)");
            centroid /= n;
            // Facing k points k eighths of a turn clockwise from up; stored directions only cover the right half,
            // so the arrows on the left (facings 5, 6, 7) are drawn mirrored.
            float angle = MathF.Atan2(centroid.X, centroid.Y) * 180f / MathF.PI;
            // The angle above takes X before Y, so 0 is up and 90 is right, clockwise like the
            // facings. It runs from -180 to 180, though, so facing 6 measures about -90 against
            // 270 here.
            float expected = k * 45f;
            // Wraps the difference into half a turn either way before taking its size. For facing
            // 6, -90 - 270 + 540 is 180, and 180 - 180 gives 0. Adding 540 also keeps the
            // remainder's left side positive, as the lowest possible difference is -495.
            float off = MathF.Abs(((angle - expected + 540f) % 360f) - 180f);
            Assert.True(off < 25f, $"facing {k} points at {angle:0} degrees, not {expected:0}");
            if (k is 5 or 6 or 7)
            {
                Assert.True(centroid.X < -3, $"facing {k} is drawn mirrored, to the left");
            }
        }
    }

    [Fact]
    public void Headless_its_controls_answer_real_taps_and_its_list_draws_only_the_rows_in_view()
    {
        using var host = new HeadlessHost(Width, Height);
        var presenter = WindowPresentation.Present(host, nameof(WidgetSampleWindow), out var data);
        try
        {
            var view = ((FakePresenter<WidgetSampleWindow>)presenter).View!;
            var driver = new StepDriver(host);
            driver.Until("opened", () => view.IsOpened, 60);
            // The sprites start playing some time after the window opens, so this second wait
            // comes before any tap is sent.
            driver.Until("animation loaded", () => view.players[0].isPlaying, 120);

            host.Script.Tap(RectTransformUtility.ScreenCenter(view.button!.gameObject));
            host.Script.Tap(RectTransformUtility.ScreenCenter(view.selector!.btnNext!.gameObject));
            host.Script.Tap(RectTransformUtility.ScreenCenter(view.stepper!.btnMore!.gameObject));
            // Taps are only queued when scripted, and the host has to step through them before the
            // controls can have changed.
            driver.Until("taps handled", () => host.Script.QueuedFrames == 0, 20);
            // Two more driver periods give the counter time to climb past 120.
            host.StepSeconds(WidgetSampleDriver.Period * 2);

            Assert.Equal(1, view.Clicks);
            Assert.Equal(2, view.selector.Index);
            Assert.Equal(1250, view.stepper.GetValue());
            Assert.True(view.counter!.GetTargetValue() > 120, "the counter counts up");

            var rows = view.list!.content!.GetComponentsInChildren<Kestrune.UI.Culling.ScrollRectCullable>();
            // The rows all exist as components, drawn or not; culling only sets a flag on them.
            // The full count is therefore checked apart from the 4 to 10 rows in view.
            Assert.Equal(WidgetSampleWindow.ListRows, rows.Length);
            int shown = rows.Count(r => !r.IsCulled);
            Assert.InRange(shown, 4, 10);
            Assert.False(rows[0].IsCulled);
            // Position 0 is the bottom of the scroll range. Two steps let the culling catch up,
            // after which the first row must be out of view and the last one in it.
            view.list.verticalNormalizedPosition = 0f;
            host.Step(2);
            Assert.True(rows[0].IsCulled);
            Assert.False(rows[^1].IsCulled);
        }
        finally
        {
            data.Dispose();
        }
    }
}
