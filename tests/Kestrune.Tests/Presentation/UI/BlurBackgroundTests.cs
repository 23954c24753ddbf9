/*
 * Exercises the blur behind a popup on an 80 by 120 headless screen: where it sits, when it
 * captures, how it fades and how it goes back to its pool. The constructor prepares a main camera
 * and the blur template, Window loads a popup scene, and BlurBehind attaches the blur to it. From
 * there time moves when a test steps the host or waits through the driver, so what is checked
 * before a step is the state right after the call. The template and the material are static, which
 * ties them to the current host.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Testing;
using Engine.Timing;
using Engine.UI;
using Kestrune.UI;

namespace Kestrune.Tests.Presentation.UI;

public sealed class BlurBackgroundTests : IDisposable
{
    private readonly HeadlessHost host = new(80, 120);
    private readonly StepDriver driver;
    private readonly RecordingLogSink log = new();
    private readonly Camera camera;
    /// <summary>
    /// Counts the runs of the callback handed to BlurBehind, so a test can tell a capture that
    /// happened from one still pending or skipped.
    /// </summary>
    private int captures;

    public BlurBackgroundTests()
    {
        driver = new StepDriver(host);
        Log.AddSink(log);
        var go = new GameObject("Camera") { tag = "MainCamera" };
        camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.backgroundColor = new Color(0.2f, 0.4f, 0.6f, 1f);
        // The template is cleared with each new host, so it has to be set again here, after the
        // host exists and before a test calls BlurBehind.
        BlurBackground.BlurPrefab = BlurBackgroundTemplate.Create();
    }

    public void Dispose()
    {
        // The sink list is static and would otherwise keep this test's sink into the next test.
        Log.RemoveSink(log);
        host.Dispose();
    }

    private void OnCapture() => captures++;

    /// <summary>A popup at the root of a scene of its own, with a canvas at sorting order 10 or without a canvas.</summary>
    private static Transform Window(bool withCanvas, string scene = "Popup")
    {
        EngineHost.RequireCurrent().Scenes.Register(scene, _ =>
        {
            var go = new GameObject("Window", rectTransform: true);
            if (withCanvas)
            {
                var canvas = go.AddComponent<Canvas>();
                canvas.overrideSorting = true;
                canvas.sortingOrder = 10;
            }
        });
        // Additive loading keeps the earlier scene loaded, so the blur has a home scene to return
        // to. A test that opens a second popup passes another scene name, because the first one is
        // still loaded.
        var loaded = SceneManager.LoadScene(scene, LoadSceneMode.Additive);
        return loaded.GetRootGameObjects()[0].transform;
    }

    /// <summary>
    /// With a canvas the expected order is 10 - 2 = 8; without one it is 0 and sorting is not
    /// overridden.
    /// </summary>
    [Theory]
    [InlineData(true, 8)]
    [InlineData(false, 0)]
    public void It_sits_first_in_the_window_scene_two_orders_below_the_window_or_at_zero_without_a_canvas(bool withCanvas, int order)
    {
        var window = Window(withCanvas);
        var blur = BlurBackground.BlurBehind(window, camera, OnCapture);
        var canvas = blur.GetComponent<Canvas>()!;
        Assert.Equal(order, canvas.sortingOrder);
        Assert.Equal(withCanvas, canvas.overrideSorting);
        Assert.Equal("Popup", blur.gameObject.scene!.name);
        Assert.Equal(0, blur.transform.GetSiblingIndex());
        var rect = (RectTransform)blur.transform;
        // Anchors at (0,0) and (1,1) with no size delta make the rectangle as large as its parent.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero), (rect.anchorMin, rect.anchorMax, rect.sizeDelta));
    }

    [Fact]
    public void The_fade_in_captures_at_the_end_of_the_frame_blurs_to_grey_and_the_fade_out_returns_it_home()
    {
        // Taken before the popup loads, to compare with the scene the blur ends up in.
        var home = SceneManager.GetActiveScene();
        var blur = BlurBackground.BlurBehind(Window(true), camera, OnCapture);
        Assert.Equal(0, captures);
        // The image stays hidden until the capture, since there is no texture to show before the
        // frame ends.
        Assert.False(blur.image!.enabled);
        host.Step();
        Assert.Equal(1, captures);
        Assert.True(blur.image.enabled);
        Assert.Same(blur.BlurTexture, blur.image.texture);
        // The texture is a quarter of the screen on each side: 80 / 4 = 20 and 120 / 4 = 30.
        Assert.Equal((20, 30), (blur.BlurTexture!.Width, blur.BlurTexture.Height));
        Assert.Same(blur.BlurTexture, BlurBackground.BlurMaterial!.mainTexture);
        driver.Until("faded in", () => blur.image.color == blur.fadeInColor, 60);

        blur.FadeOut();
        Assert.True(blur.IsFadingOut);
        driver.Until("back in its pool", () => !blur.activated, 60);
        // Back in the pool the blur shows nothing, holds no texture and has left the popup's
        // scene, so unloading that scene would not take the pooled object with it.
        Assert.False(blur.image.enabled);
        Assert.Null(blur.image.texture);
        Assert.Same(home, blur.gameObject.scene);
        Assert.Null(blur.transform.parent);
    }

    [Fact]
    public void A_stopped_clock_holds_the_fade_in_but_not_the_fade_out()
    {
        var blur = BlurBackground.BlurBehind(Window(true), camera, OnCapture);
        Time.timeScale = 0f;
        try
        {
            // Thirty frames on a stopped clock still bring the capture, but the colour stays at
            // white, where the fade-in starts.
            host.Step(30);
            Assert.Equal(1, captures);
            Assert.Equal(Color.white, blur.image!.color);
            blur.FadeOut();
            driver.Until("faded out on the real clock", () => !blur.activated, 60);
        }
        finally
        {
            // The time scale is static, so it is restored even when an assertion fails.
            Time.timeScale = 1f;
        }
    }

    [Fact]
    public void A_fade_out_before_the_capture_skips_it_and_a_second_fade_out_does_nothing()
    {
        var blur = BlurBackground.BlurBehind(Window(true), camera, OnCapture);
        // No frame has run since BlurBehind, so the capture is still pending when the fade-out
        // begins.
        blur.FadeOut();
        blur.FadeOut();
        driver.Until("back in its pool", () => !blur.activated, 60);
        // This call reaches a blur already in its pool. The forty frames after it give a late
        // capture or a warning time to show up.
        blur.FadeOut();
        host.Step(40);
        Assert.Equal(0, captures);
        Assert.DoesNotContain(log.Lines, e => e.Level >= LogLevel.Warning);

        // The pool hands out the same instance, and its new capture proves that the earlier skip
        // leaves nothing behind.
        var again = BlurBackground.BlurBehind(Window(true, "Second"), camera, OnCapture);
        Assert.Same(blur, again);
        host.Step();
        Assert.Equal(1, captures);
    }

    [Fact]
    public void The_textures_follow_the_screen_from_one_capture_to_the_next()
    {
        var blur = BlurBackground.BlurBehind(Window(true), camera, null);
        host.Step();
        Assert.Equal((20, 30), (blur.BlurTexture!.Width, blur.BlurTexture.Height));
        blur.FadeOut();
        driver.Until("back in its pool", () => !blur.activated, 60);

        // The size changes while the blur is pooled; the next capture must give 200 / 4 = 50 by
        // 100 / 4 = 25 instead of reusing the 20 by 30 texture.
        host.Screen.SetSize(200, 100);
        var again = BlurBackground.BlurBehind(Window(true, "Second"), camera, null);
        host.Step();
        Assert.Equal((50, 25), (again.BlurTexture!.Width, again.BlurTexture.Height));
    }

    [Fact]
    public void The_template_and_the_material_start_afresh_with_each_host()
    {
        var blur = BlurBackground.BlurBehind(Window(true), camera, null);
        host.Step();
        Assert.NotNull(BlurBackground.BlurMaterial);
        // Ends the host early to start another one. Dispose calls it a second time after the test,
        // so disposing a host twice has to be harmless.
        host.Dispose();
        using var next = new HeadlessHost();
        Assert.Null(BlurBackground.BlurPrefab);
        Assert.Null(BlurBackground.BlurMaterial);
        Assert.Throws<InvalidOperationException>(() => BlurBackground.BlurBehind(new GameObject("W").transform, null, null));
    }
}
