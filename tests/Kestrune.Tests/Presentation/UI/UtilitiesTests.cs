/*
 * Tests the conversions between screen pixels and UI elements for overlay, camera and world-space
 * canvases on a 540 by 960 screen. Element builds a canvas of the wanted kind with one off-centre
 * child and runs a frame to lay it out. The main tests are round trips: a value is converted one
 * way, applied, and read back through the opposite method. The others pin down the results without
 * a canvas or camera, for plain world objects and for nested canvases.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Kestrune.UI;

namespace Kestrune.Tests.Presentation.UI;

public sealed class UtilitiesTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);

    public void Dispose() => host.Dispose();

    private static Camera MakeCamera(bool orthographic)
    {
        var go = new GameObject("UICamera");
        var camera = go.AddComponent<Camera>();
        camera.orthographic = orthographic;
        // Half the visible height: 9.6 units over 960 pixels makes 100 pixels a unit. It has no
        // effect on the perspective camera.
        camera.orthographicSize = 4.8f;
        go.transform.position = new Vector3(0f, 0f, -10f);
        return camera;
    }

    /// <summary>An element on a canvas of the given mode, placed off the canvas centre, without rotation or scale of its own.</summary>
    private RectTransform Element(RenderMode mode, Camera? camera)
    {
        var root = new GameObject("Canvas", rectTransform: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = mode;
        canvas.worldCamera = camera;
        if (mode == RenderMode.WorldSpace)
        {
            var rt = (RectTransform)root.transform;
            rt.sizeDelta = new Vector2(800, 600);
            // The scale turns 800 by 600 canvas units into 8 by 6 world units. The position is off
            // the camera's axis, so a conversion that assumes a centred canvas would fail.
            root.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
            root.transform.position = new Vector3(0.5f, -0.25f, 2f);
        }
        var element = new GameObject("Element", rectTransform: true);
        element.transform.SetParent(root.transform, false);
        var e = (RectTransform)element.transform;
        e.sizeDelta = new Vector2(120, 80);
        e.anchoredPosition = new Vector2(40, -30);
        // Canvas and element get their final placement in this frame; the conversions need it.
        host.Step();
        return e;
    }

    /// <summary>
    /// Stands for a canvas setup in the theory data, because attribute arguments must be constants
    /// and cannot hold a camera.
    /// </summary>
    public enum Kind
    {
        Overlay,
        Camera,
        World,
    }

    /// <summary>
    /// Overlay needs no camera, the camera canvas gets an orthographic one and the world canvas a
    /// perspective one, so both projections are covered.
    /// </summary>
    private RectTransform Element(Kind kind) => kind switch
    {
        Kind.Overlay => Element(RenderMode.ScreenSpaceOverlay, null),
        Kind.Camera => Element(RenderMode.ScreenSpaceCamera, MakeCamera(orthographic: true)),
        _ => Element(RenderMode.WorldSpace, MakeCamera(orthographic: false)),
    };

    [Theory]
    [InlineData(Kind.Overlay)]
    [InlineData(Kind.Camera)]
    [InlineData(Kind.World)]
    public void A_screen_rectangle_taken_into_an_element_and_back_is_unchanged(Kind kind)
    {
        var element = Element(kind);
        var screen = new Rect(100, 200, 150, 90);
        var local = Utilities.ScreenSpaceToRectTransformSpace(screen, element);

        // A child spanning exactly the local rectangle shows on screen where the rectangle started.
        var probe = new GameObject("Probe", rectTransform: true);
        probe.transform.SetParent(element, false);
        var rt = (RectTransform)probe.transform;
        // The local rectangle is measured from the element's pivot. With the anchors there and the
        // probe's own pivot at its lower left corner, the rectangle's position and size can be
        // used directly.
        rt.anchorMin = rt.anchorMax = element.pivot;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = local.position;
        rt.sizeDelta = local.size;
        host.Step();
        var back = Utilities.RectTransformToScreenSpace(rt);
        // The last argument is the number of decimals compared, which leaves room for float
        // rounding in the two conversions.
        Assert.Equal(screen.x, back.x, 1);
        Assert.Equal(screen.y, back.y, 1);
        Assert.Equal(screen.width, back.width, 1);
        Assert.Equal(screen.height, back.height, 1);
    }

    [Theory]
    [InlineData(Kind.Overlay)]
    [InlineData(Kind.Camera)]
    [InlineData(Kind.World)]
    public void Placing_an_element_at_a_screen_point_puts_it_there(Kind kind)
    {
        var element = Element(kind);
        var target = new Vector2(321, 654);
        // Reading the position back with GetScreenPostion makes this a round trip; the canvas
        // kinds must agree in both directions.
        Utilities.SetAtScreenPostion(element, target);
        var at = Utilities.GetScreenPostion(element);
        Assert.Equal(target.X, at.X, 1);
        Assert.Equal(target.Y, at.Y, 1);
    }

    [Fact]
    public void Without_canvas_or_camera_the_fallbacks_hold()
    {
        var loose = (RectTransform)new GameObject("Loose", rectTransform: true).transform;
        loose.position = new Vector3(3f, 4f, 5f);
        Assert.Null(Utilities.GetCanvas(loose));
        // Without a canvas both rectangle conversions return an empty rectangle instead of
        // throwing.
        Assert.Equal(default, Utilities.ScreenSpaceToRectTransformSpace(new Rect(1, 2, 3, 4), loose));
        Assert.Equal(default, Utilities.RectTransformToScreenSpace(loose));
        // The fallback is the world x and y taken as they are, so (3, 4, 5) reads as (3, 4), while
        // setting a position leaves the element where it was.
        Assert.Equal(new Vector2(3f, 4f), Utilities.GetScreenPostion(loose));
        Utilities.SetAtScreenPostion(loose, new Vector2(50, 60));
        Assert.Equal(new Vector3(3f, 4f, 5f), loose.position);
    }

    [Fact]
    public void A_world_object_is_placed_on_screen_through_the_main_camera()
    {
        var camera = MakeCamera(orthographic: true);
        // The tag makes this the main camera, which is the one used for an object outside a
        // canvas.
        camera.tag = "MainCamera";
        var thing = new GameObject("Thing");
        thing.transform.position = new Vector3(0f, 0f, 0f);
        // The object lies on the camera's axis and so appears at the screen centre: 540 / 2 = 270
        // and 960 / 2 = 480.
        Assert.Equal(new Vector2(270, 480), Utilities.GetScreenPostion(thing.transform));
    }

    [Fact]
    public void The_canvas_of_a_nested_canvas_is_its_root()
    {
        var element = Element(Kind.Overlay);
        var nested = new GameObject("Nested", rectTransform: true);
        nested.transform.SetParent(element, false);
        nested.AddComponent<Canvas>();
        var child = new GameObject("Child", rectTransform: true);
        child.transform.SetParent(nested.transform, false);
        // The child's nearest canvas is the nested one, yet the outermost is expected; it sits on
        // the element's parent.
        Assert.Same(element.parent!.GetComponent<Canvas>(), Utilities.GetCanvas((RectTransform)child.transform));
    }
}
