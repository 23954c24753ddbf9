/*
 * Tests the components that fit UI to the screen, SafeAreaResizer, the scaler with a minimal width
 * and UIScaler, together with the FadeIn effect. The tests share one 540 by 960 host per case and
 * set the screen or safe area before building the UI. NewCanvas and SafePanel supply the common
 * hierarchy, and host steps then let the components apply their values. Expected offsets are in
 * canvas units, that is, pixels divided by the canvas scale.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.UI;
using Kestrune.Tests.Platform;
using DeviceSystem = Kestrune.Util.System;

namespace Kestrune.Tests.ScreenComponents;

public sealed class ScreenFitTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// ConstantPixelSize fixes the canvas scale at the given factor, so expected offsets follow
    /// from plain division.
    /// </summary>
    private Canvas NewCanvas(float scale = 1f)
    {
        var go = new GameObject("Canvas", rectTransform: true);
        var canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<Engine.UI.CanvasScaler>();
        scaler.uiScaleMode = Engine.UI.CanvasScaler.ScaleMode.ConstantPixelSize;
        scaler.scaleFactor = scale;
        return canvas;
    }

    /// <summary>A full-screen rectangle with a safe-area resizer, made in a scene so it is complete before it starts.</summary>
    private RectTransform SafePanel(float scale = 1f)
    {
        // Filled in by the scene factory, which has run by the time LoadScene returns.
        RectTransform? panel = null;
        host.Scenes.Register("safe", _ =>
        {
            var canvas = NewCanvas(scale);
            var go = new GameObject("panel", rectTransform: true);
            go.transform.SetParent(canvas.transform, false);
            panel = (RectTransform)go.transform;
            panel.Stretch();
            go.AddComponent<SafeAreaResizer>();
        });
        host.Scenes.LoadScene("safe");
        return panel!;
    }

    /// <summary>
    /// The safe area starts at the bottom and is 870 high, so 960 - 870 = 90 pixels are lost at the
    /// top. At scale 0.5 a unit covers half a pixel, which makes that 180 units.
    /// </summary>
    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(0.5f, 180f)]
    public void A_full_screen_panel_under_a_top_cut_out_loses_the_cut_out_at_the_top_only(float scale, float expectedUnits)
    {
        host.Screen.SetSafeArea(new Rect(0, 0, 540, 870));
        var panel = SafePanel(scale);

        host.Step(2);

        Assert.Equal(new Vector2(0f, 0f), panel.offsetMin);
        Assert.Equal(0f, panel.offsetMax.X, 3);
        Assert.Equal(-expectedUnits, panel.offsetMax.Y, 2);
    }

    /// <summary>
    /// The margins are left 10, bottom 40, right 540 - (10 + 500) = 30 and top 960 - (40 + 900) =
    /// 20. Right and top go negative because offsetMax is measured from the upper right corner.
    /// </summary>
    [Fact]
    public void Every_edge_outside_the_safe_area_is_pulled_in()
    {
        host.Screen.SetSafeArea(new Rect(10, 40, 500, 900));
        var panel = SafePanel();

        host.Step(2);

        Assert.Equal(new Vector2(10f, 40f), panel.offsetMin);
        Assert.Equal(-30f, panel.offsetMax.X, 2);
        Assert.Equal(-20f, panel.offsetMax.Y, 2);
    }

    /// <summary>
    /// An adjustment added on top of the earlier one would end at -180 after the second turn; -90
    /// shows that it starts from the unadjusted offsets.
    /// </summary>
    [Fact]
    public void Turning_the_screen_and_back_applies_the_adjustment_again_without_accumulating()
    {
        host.Screen.SetSafeArea(new Rect(0, 0, 540, 870));
        var panel = SafePanel();
        host.Step(2);

        host.Screen.SetSize(960, 540);
        host.Step(2);
        host.Screen.SetSize(540, 960);
        host.Step(2);

        Assert.Equal(-90f, panel.offsetMax.Y, 2);
        Assert.Equal(Vector2.Zero, panel.offsetMin);
    }

    [Fact]
    public void Other_layout_changes_do_not_re_adjust()
    {
        var device = new FakeDevice { ScreenWidth = 540, ScreenHeight = 960, Insets = new DeviceSystem.ScreenInset { top = 90 } };
        DeviceSystem.Device = device;
        var panel = SafePanel();
        host.Step(2);
        // Stands for a layout change made by other code. The screen stays the same, so the resizer
        // must leave this value alone in the following steps.
        panel.offsetMax = new Vector2(0f, -5f);

        host.Step(3);

        Assert.Equal(-5f, panel.offsetMax.Y);
    }

    /// <summary>
    /// Each expected scale equals the smaller of width / 1080 and height / 1920. At 1080 by 2400
    /// the height alone would give 1.25 and leave just 864 units of width, so the scale stays at 1;
    /// at 1440 by 1920 the height decides.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 2400, 1f)]
    [InlineData(2160, 3840, 2f)]
    [InlineData(1440, 1920, 1f)]
    [InlineData(540, 1920, 0.5f)]
    public void The_canvas_scaler_keeps_the_minimal_width_on_narrow_screens(int width, int height, float expected)
    {
        host.Screen.SetSize(width, height);
        var canvas = NewCanvas();
        UnityLike(canvas);

        host.Step();

        Assert.Equal(expected, canvas.scaleFactor, 4);
    }

    /// <summary>
    /// Replaces the engine's scaler with the CanvasScaler that has minimalWidth. The old one is
    /// destroyed immediately, so the two never compete for the same canvas's scaleFactor.
    /// </summary>
    private static void UnityLike(Canvas canvas)
    {
        EngineObject.DestroyImmediate(canvas.GetComponent<Engine.UI.CanvasScaler>()!);
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.minimalWidth = 1080;
    }

    /// <summary>
    /// An aspect of 0.5 is divided by 0.66, giving about 0.758, and 0.8 gives 1. At 0.7 the 0.3 set
    /// beforehand must survive, which shows that the component leaves some ratios untouched.
    /// </summary>
    [Theory]
    [InlineData(500, 1000, 0.5f / 0.66f)]
    [InlineData(800, 1000, 1f)]
    [InlineData(700, 1000, 0.3f)]
    public void UIScaler_sets_the_match_value_from_the_aspect_ratio(int width, int height, float expected)
    {
        host.Screen.SetSize(width, height);
        Engine.UI.CanvasScaler? scaler = null;
        host.Scenes.Register("ratio", _ =>
        {
            var go = new GameObject("Canvas", rectTransform: true);
            go.AddComponent<Canvas>();
            scaler = go.AddComponent<Engine.UI.CanvasScaler>();
            scaler.matchWidthOrHeight = 0.3f;
            go.AddComponent<UIScaler>();
        });

        host.Scenes.LoadScene("ratio");

        Assert.Equal(expected, scaler!.matchWidthOrHeight, 4);
    }

    [Fact]
    public void FadeIn_fades_a_graphic_in_over_a_third_of_a_second_each_time_it_is_enabled()
    {
        var canvas = NewCanvas();
        var go = new GameObject("badge", rectTransform: true);
        go.transform.SetParent(canvas.transform, false);
        var image = go.AddComponent<Image>();
        go.AddComponent<FadeIn>();
        Assert.Equal(0f, image.canvasRenderer.GetAlpha());

        // Nine steps land near the middle of the fade and twelve more complete it, with wide
        // bounds so that the exact step length does not matter.
        host.Step(9);
        Assert.InRange(image.canvasRenderer.GetAlpha(), 0.4f, 0.6f);
        host.Step(12);
        Assert.Equal(1f, image.canvasRenderer.GetAlpha());

        // Switching the object off and on restarts the fade, and alpha is back at 0 at once,
        // before any step.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(0f, image.canvasRenderer.GetAlpha());
    }

    /// <summary>
    /// Without a graphic on the object, the fade drives CanvasGroup.alpha instead. Twenty steps go
    /// past the end of the fade, and the exact 1 shows that it does not overshoot.
    /// </summary>
    [Fact]
    public void FadeIn_raises_a_canvas_group_without_a_graphic_and_then_stops()
    {
        var canvas = NewCanvas();
        var go = new GameObject("panel", rectTransform: true);
        go.transform.SetParent(canvas.transform, false);
        var group = go.AddComponent<CanvasGroup>();
        go.AddComponent<FadeIn>();

        host.Step(8);
        Assert.InRange(group.alpha, 0.4f, 0.5f);
        host.Step(12);

        Assert.Equal(1f, group.alpha);
    }
}
