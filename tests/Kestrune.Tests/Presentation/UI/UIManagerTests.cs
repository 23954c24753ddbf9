/*
 * Checks UIManager against a headless host: the drag threshold it gives the event system, the
 * camera it reports, stopping and restoring input, and rendering a canvas to a texture. Tests
 * build the objects they need by hand, and most results are read straight after the call. Only
 * input and layout need frames, which the tests run with host.Step.
 */
using System.Numerics;
using Engine.Core;
using Engine.EventSystems;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Kestrune.UI;

namespace Kestrune.Tests.Presentation.UI;

public sealed class UIManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the threshold test swaps in a host of another screen size; Dispose
    /// then ends whichever host is current.
    /// </summary>
    private HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The rows fit a tenth of the density, rounded: 420 gives 42, and 96 gives 9.6, so 10. A
    /// density of zero or below counts as unknown, and the rows then fit a fiftieth of the shorter
    /// side: 1080 gives 21.6, so 22, and 500 gives 10.
    /// </summary>
    [Theory]
    [InlineData(420f, 1080, 1920, 42)]
    [InlineData(0f, 1080, 1920, 22)]
    [InlineData(0f, 1920, 1080, 22)]
    [InlineData(96f, 540, 960, 10)]
    [InlineData(-1f, 500, 900, 10)]
    public void The_drag_threshold_follows_the_density_or_else_the_shorter_side(float dpi, int width, int height, int expected)
    {
        Assert.Equal(expected, UIManager.PixelDragValue(dpi, width, height));
        host.Dispose();
        host = new HeadlessHost(width, height);
        // Density and event system are in place before the manager is added, since the threshold
        // is read right after that with no frame in between.
        host.Screen.dpi = dpi;
        var go = new GameObject("UI");
        var events = go.AddComponent<EventSystem>();
        go.AddComponent<UIManager>();
        Assert.Equal(expected, events.pixelDragThreshold);
        Assert.Equal("DontDestroyOnLoad", go.scene!.name);
    }

    [Fact]
    public void Its_camera_is_the_ui_camera_or_else_the_main_camera()
    {
        var ui = new GameObject("UI").AddComponent<UIManager>();
        Assert.Null(ui.Camera);
        var main = new GameObject("Main") { tag = "MainCamera" }.AddComponent<Camera>();
        Assert.Same(main, ui.Camera);
        // The main camera still exists here, so the next check shows that an assigned UI camera
        // takes precedence over it.
        ui.uiCamera = new GameObject("UICamera").AddComponent<Camera>();
        Assert.Same(ui.uiCamera, ui.Camera);
        ui.DisableUICamera();
        Assert.False(ui.uiCamera.enabled);
        ui.EnableUICamera();
        Assert.True(ui.uiCamera.enabled);
    }

    /// <summary>
    /// A UI camera alone is not enough to convert a world point; with no main camera to project
    /// from, the input comes back unchanged.
    /// </summary>
    [Fact]
    public void Without_a_main_camera_a_world_point_stays_as_it_is()
    {
        var ui = new GameObject("UI").AddComponent<UIManager>();
        ui.uiCamera = new GameObject("UICamera").AddComponent<Camera>();
        var p = new Vector3(1f, 2f, 3f);
        Assert.Equal(p, ui.WorldToUIWorld(p));
    }

    [Fact]
    public void Stopped_input_reaches_no_button_until_restored()
    {
        var go = new GameObject("UI");
        go.AddComponent<EventSystem>();
        var ui = go.AddComponent<UIManager>();
        var canvas = new GameObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        var image = new GameObject("Button", rectTransform: true);
        image.transform.SetParent(canvas.transform, false);
        image.AddComponent<Image>();
        int clicks = 0;
        image.AddComponent<Button>().onClick.AddListener(() => clicks++);
        // Runs a frame so that the canvas is laid out before the button's centre is measured.
        host.Step();
        var centre = RectTransformUtility.ScreenCenter(image);

        ui.StopInput();
        // A scripted tap plays out over frames, hence the steps before the count is read.
        host.Script.Tap(centre);
        host.Step(4);
        Assert.Equal(0, clicks);
        ui.RestoreInput();
        host.Script.Tap(centre);
        host.Step(4);
        // Exactly one click also shows that the tap made while input was stopped is dropped, not
        // delivered later.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Rendering_a_canvas_gives_a_texture_of_its_size_and_restores_its_render_mode()
    {
        var ui = new GameObject("UI").AddComponent<UIManager>();
        // Canvas and child share the manager's renderer layer, so both belong to what is rendered.
        var go = new GameObject("Card", rectTransform: true) { layer = UIManager.RendererLayer() };
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        var image = new GameObject("Face", rectTransform: true) { layer = go.layer };
        image.transform.SetParent(go.transform, false);
        image.AddComponent<Image>().color = Engine.Mathematics.Color.red;
        ((RectTransform)image.transform).Stretch();
        host.Step();

        // A screen canvas without camera covers the screen, one world unit a pixel.
        var texture = ui.RenderCanvas(canvas);
        Assert.Equal(RenderMode.ScreenSpaceCamera, canvas.renderMode);
        Assert.Equal((host.Screen.width, host.Screen.height), (texture.Width, texture.Height));
        // Inactive objects are searched too, so the render camera is found even if it is switched
        // off after use.
        Assert.Equal("RenderCamera", Assert.Single(ui.GetComponentsInChildren<Camera>(includeInactive: true)).name);
        // The texture is a temporary one owned by the caller, who has to release it.
        RenderTexture.ReleaseTemporary(texture);
    }
}
