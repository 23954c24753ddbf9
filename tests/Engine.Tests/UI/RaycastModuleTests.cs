/*
 * Checks how a screen point is resolved to an object when canvases, custom raycast modules,
 * location filters and physics compete, along with the screen and rect conversions and the aspect
 * ratio fitter. Most tests build a scene, call Settle and ask RaycastAt for the winning hit; the
 * last one plays a tap and counts clicks. The nested helper types stand in for a module, a filter
 * and a physics source with predictable answers. The numbers rest on a 540 x 960 screen whose
 * centre is (270, 480), so offsets from that point match canvas positions.
 */
using System.Numerics;
using Engine.Core;
using Engine.EventSystems;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RaycastModuleTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A module that hits one object everywhere, with chosen priorities.</summary>
    private sealed class Everywhere : BaseRaycaster
    {
        public GameObject? target;
        /// <summary>
        /// Left at int.MinValue, both priorities rank the module below the overlay canvas, as the
        /// first case of the theory shows.
        /// </summary>
        public int sortPriority = int.MinValue;
        public int renderPriority = int.MinValue;

        public override Camera? eventCamera => null;
        public override int sortOrderPriority => sortPriority;
        public override int renderOrderPriority => renderPriority;

        /// <summary>
        /// Adds one hit whatever the position, so the outcome of a test depends on the priorities
        /// alone. The index is the number of results already in the list.
        /// </summary>
        public override void Raycast(PointerEventData eventData, List<RaycastResult> results) =>
            results.Add(new RaycastResult { gameObject = target, module = this, index = results.Count });
    }

    /// <summary>Refuses raycasts on the left half of its rect.</summary>
    private sealed class RightHalfOnly : Behaviour, ICanvasRaycastFilter
    {
        /// <summary>
        /// The local point counts from the pivot, so the halves are left and right only for a
        /// centred pivot. The middle line itself is refused, and so is a point that cannot be
        /// converted.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
            RectTransformUtility.ScreenPointToLocalPointInRectangle((RectTransform)transform, screenPoint, eventCamera, out var local) && local.X > 0;
    }

    private sealed class FakePhysics : IPhysicsRaycastSource
    {
        /// <summary>
        /// The depth is kept here and not read from the transform, which supplies only x and y.
        /// Moving an object along z therefore does not move its box.
        /// </summary>
        public readonly List<(GameObject go, float z)> boxes = new();
        public int lastMask;

        /// <summary>
        /// Hits are added in the order of boxes, not by distance, so choosing the nearest is left
        /// to the caller.
        /// </summary>
        public void RaycastAll(Ray ray, float maxDistance, int layerMask, List<PhysicsRaycastHit> hits)
        {
            lastMask = layerMask;
            foreach (var (go, z) in boxes)
            {
                // Unit boxes facing the camera at depth z.
                float t = (z - ray.origin.Z) / ray.direction.Z;
                // For a ray starting at z -9.7 and pointing along +z, a box at depth 1 gives t =
                // 10.7. Boxes behind the origin give a negative t and are dropped below.
                var p = ray.GetPoint(t);
                if (t > 0 && t < maxDistance && MathF.Abs(p.X - go.transform.position.X) < 0.5f && MathF.Abs(p.Y - go.transform.position.Y) < 0.5f)
                {
                    hits.Add(new PhysicsRaycastHit { gameObject = go, distance = t, point = p });
                }
            }
        }
    }

    /// <summary>
    /// Sort order priority is compared first and render order priority only breaks a tie: 1 beats
    /// the canvas's 0 at once, while 0 needs the render priority of 5 to win. When both are equal,
    /// the canvas keeps the hit.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, int.MinValue, "ui")]
    [InlineData(1, int.MinValue, "custom")]
    [InlineData(0, 0, "ui")]
    [InlineData(0, 5, "custom")]
    public void Custom_modules_rank_by_sort_then_render_order_priority_against_the_canvas(int sortPriority, int renderPriority, string expected)
    {
        UiScene.Add<Image>("ui", scene.Canvas.transform, Vector2.Zero, new Vector2(100, 100));
        var module = new GameObject("module").AddComponent<Everywhere>();
        module.target = new GameObject("custom");
        module.sortPriority = sortPriority;
        module.renderPriority = renderPriority;
        scene.Settle();
        // The overlay canvas has sort order priority 0 (its sorting order) and render order priority 0 (its place).
        Assert.Equal(expected, scene.Events.RaycastAt(new Vector2(270, 480)).gameObject!.name);
    }

    [Fact]
    public void A_graphic_destroyed_after_the_last_draw_is_not_hit_and_does_not_throw()
    {
        UiScene.Add<Image>("under", scene.Canvas.transform, Vector2.Zero, new Vector2(200, 200));
        // Added second, so it is drawn over the other image and would take the hit if it still
        // counted.
        var gone = UiScene.Add<Image>("gone", scene.Canvas.transform, Vector2.Zero, new Vector2(100, 100));
        scene.Settle();
        // Destroyed at the frame's end, after the canvas recorded its draw order: the next input sees that order.
        EngineObject.Destroy(gone.gameObject);
        scene.Settle();
        // Makes sure the destruction has really happened; otherwise the next check would not test
        // a dead graphic.
        Assert.True(gone.IsDestroyed);
        Assert.Equal("under", scene.Events.RaycastAt(new Vector2(270, 480)).gameObject!.name);
    }

    [Fact]
    public void Location_filters_on_an_element_or_above_refuse_hits()
    {
        var under = UiScene.Add<Image>("under", scene.Canvas.transform, Vector2.Zero, new Vector2(200, 200));
        var holder = UiScene.Rect("holder", scene.Canvas.transform, Vector2.Zero, new Vector2(200, 200));
        // The filter sits on the parent, not on the image, so the test covers the walk up through
        // the ancestors.
        holder.gameObject.AddComponent<RightHalfOnly>();
        var top = UiScene.Add<Image>("top", holder, Vector2.Zero, new Vector2(200, 200));
        scene.Settle();
        Assert.Same(top.gameObject, scene.Events.RaycastAt(new Vector2(270 + 50, 480)).gameObject);
        // Local x is -50 here, so the holder refuses the point. The image below is not a child of
        // the holder and takes the hit.
        Assert.Same(under.gameObject, scene.Events.RaycastAt(new Vector2(270 - 50, 480)).gameObject);
        // Takes effect on the next raycast, with no Settle in between.
        top.raycastTarget = false;
        Assert.Same(under.gameObject, scene.Events.RaycastAt(new Vector2(270 + 50, 480)).gameObject);
    }

    [Fact]
    public void Physics_raycaster_hits_world_objects_nearest_first_under_the_canvases()
    {
        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 4.8f; // 100 pixels a unit on a 960 tall screen
        camGo.transform.position = new Vector3(0, 0, -10);
        // Everything except layer 3. The value itself does not affect the hits here; it is checked
        // below to show that the camera's mask reaches the physics source.
        cam.cullingMask = ~(1 << 3);
        var physics = new FakePhysics();
        var raycaster = camGo.AddComponent<PhysicsRaycaster>();
        raycaster.source = physics;
        var near = new GameObject("near");
        var far = new GameObject("far");
        // Shifted so that both boxes cover the probed point: 10 pixels are 0.1 units, inside -0.3
        // to 0.7 as well as -0.5 to 0.5.
        far.transform.position = new Vector3(0.2f, 0, 0);
        // The farther box is added first, so taking the first hit reported would give the wrong
        // object.
        physics.boxes.Add((far, 5));
        physics.boxes.Add((near, 1));
        var card = new GameObject("card");
        card.transform.position = new Vector3(2, 0, 0);
        physics.boxes.Add((card, 0));
        // 200 pixels right of the centre is x = 2 in the world, exactly over the card.
        var button = UiScene.Add<Image>("button", scene.Canvas.transform, new Vector2(200, 0), new Vector2(60, 60));
        scene.Settle();

        var hit = scene.Events.RaycastAt(new Vector2(270 + 10, 480));
        Assert.Same(near, hit.gameObject);
        // The ray starts on the near plane, 0.3 in front of the camera.
        Assert.Equal(10.7f, hit.distance, 3);
        Assert.Equal(~(1 << 3), physics.lastMask);
        // Where a canvas covers the world object, the canvas wins.
        Assert.Same(button.gameObject, scene.Events.RaycastAt(new Vector2(270 + 200, 480)).gameObject);
        // This point is x -2.5, y -4.6 in the world, away from the boxes and the button, so the
        // result has no object.
        Assert.Null(scene.Events.RaycastAt(new Vector2(20, 20)).gameObject);
    }

    [Fact]
    public void Physics_raycaster_asks_the_engine_physics_world_by_default()
    {
        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 4.8f;
        camGo.transform.position = new Vector3(0, 0, -10);
        // No source is assigned, so the hit below has to come from the real BoxCollider.
        camGo.AddComponent<PhysicsRaycaster>();
        var unit = new GameObject("unit");
        unit.transform.position = new Vector3(1, 0, 0);
        unit.AddComponent<Engine.Physics.BoxCollider>();
        scene.Settle();

        // At 100 pixels a unit, the object at x = 1 appears 100 pixels right of the centre. The
        // mirrored point on the left is empty.
        Assert.Same(unit, scene.Events.RaycastAt(new Vector2(270 + 100, 480)).gameObject);
        Assert.Null(scene.Events.RaycastAt(new Vector2(270 - 100, 480)).gameObject);
    }

    [Fact]
    public void Conversions_between_the_screen_and_rects_work_for_overlays_and_cameras()
    {
        // Centred at (370, 530) on the screen, the rect covers x 270 to 470 and y 480 to 580. The
        // probes at 469 and 471 fall on either side of its right edge.
        var rect = UiScene.Rect("r", scene.Canvas.transform, new Vector2(100, 50), new Vector2(200, 100));
        scene.Settle();
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(270 + 100 + 30, 480 + 50 - 20), null, out var local));
        Assert.Equal(new Vector2(30, -20), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(270 + 199, 480 + 99), null));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(270 + 201, 480), null));
        Assert.Equal(new Rect(270, 480, 200, 100), RectTransformUtility.RectToScreenSpace(rect, null));

        // A world canvas seen by a perspective camera, turned 180 degrees about y so its front faces the camera.
        var camGo = new GameObject("cam");
        var cam = camGo.AddComponent<Camera>();
        camGo.transform.position = new Vector3(0, 0, -10);
        var worldGo = new GameObject("world", rectTransform: true);
        var world = worldGo.AddComponent<Canvas>();
        world.renderMode = RenderMode.WorldSpace;
        world.worldCamera = cam;
        var wr = (RectTransform)worldGo.transform;
        wr.sizeDelta = new Vector2(4, 2);
        wr.localScale = new Vector3(1, 1, 1);
        // The canvas is at the world origin, on the camera's axis, so it projects to the middle of
        // the screen.
        var center = RectTransformUtility.WorldToScreenPoint(cam, wr.position);
        Assert.Equal(new Vector2(270, 480), center);
        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(wr, center + new Vector2(50, 0), cam, out var wp));
        // The canvas lies in the plane z = 0, so a point found on it must have that depth,
        // whatever the perspective does to x.
        Assert.Equal(0, wp.Z, 4);
        Assert.True(wp.X > 0);
        var screenRect = RectTransformUtility.RectToScreenSpace(wr, cam);
        Assert.True(screenRect.Contains(center) && screenRect.width > 0);
    }

    [Fact]
    public void World_canvas_draws_in_its_camera_pass_and_is_hit_through_it()
    {
        var camGo = new GameObject("cam") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 4.8f;
        camGo.transform.position = new Vector3(0, 0, -10);
        var worldGo = new GameObject("world", rectTransform: true);
        var world = worldGo.AddComponent<Canvas>();
        world.renderMode = RenderMode.WorldSpace;
        // Without a raycaster of its own this canvas would be drawn but could not be hit.
        worldGo.AddComponent<GraphicRaycaster>();
        var wr = (RectTransform)worldGo.transform;
        wr.sizeDelta = new Vector2(200, 200);
        // Brings pixel-like sizes down to world units: the 200 wide canvas becomes 2 units, the
        // 100 wide image 1 unit.
        wr.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        wr.position = new Vector3(1, 0, 0);
        var img = UiScene.Add<Image>("img", worldGo.transform, Vector2.Zero, new Vector2(100, 100));
        scene.Settle();
        // One unit is 100 pixels: the 1 x 1 unit image sits 100 pixels right of the centre.
        var v = scene.Host.Recorder.LastVertices;
        // The image is centred at (370, 480) and 100 pixels wide, so its first vertex is the
        // corner at (320, 430).
        Assert.True(Vector2.Distance(new Vector2(270 + 50, 480 - 50), v[0].position) < 0.5f, $"got {v[0].position}");
        Assert.Same(img.gameObject, scene.Events.RaycastAt(new Vector2(270 + 100, 480)).gameObject);
        // No worldCamera was assigned; the canvas falls back to the camera tagged MainCamera.
        Assert.Same(cam, world.eventCamera);
    }

    [Fact]
    public void Aspect_ratio_fitter_fits_inside_or_around_the_parent()
    {
        var parent = UiScene.Rect("parent", scene.Canvas.transform, Vector2.Zero, new Vector2(400, 200));
        var child = UiScene.Rect("child", parent, Vector2.Zero, new Vector2(10, 10));
        var fitter = child.gameObject.AddComponent<AspectRatioFitter>();
        fitter.aspectRatio = 1;
        fitter.aspectMode = AspectRatioFitter.AspectMode.FitInParent;
        scene.Settle();
        // At a ratio of 1 the shorter parent side, 200, limits a child that must fit inside.
        // Enveloping uses the longer side, so the child becomes 400 x 400 and overflows
        // vertically.
        Assert.Equal(new Vector2(200, 200), child.rect.size);
        fitter.aspectMode = AspectRatioFitter.AspectMode.EnvelopeParent;
        scene.Settle();
        Assert.Equal(new Vector2(400, 400), child.rect.size);
        // A ratio of zero is rejected by the setter itself, before any layout runs.
        Assert.Throws<ArgumentOutOfRangeException>(() => fitter.aspectRatio = 0);
    }

    [Fact]
    public void Of_two_camera_canvases_at_one_order_the_one_drawn_later_takes_the_tap()
    {
        var camera = new GameObject("UICamera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.transform.position = new Vector3(0, 0, -100);
        // Both canvases get the same order, camera and button area, which leaves the order of
        // creation as the only difference between them.
        Button Full(string name)
        {
            var canvas = scene.NewCanvas(name, 10);
            canvas.renderMode = RenderMode.ScreenSpaceCamera;
            canvas.worldCamera = camera;
            var button = UiScene.Add<Image>("Area", canvas.transform, Vector2.Zero, new Vector2(400, 400)).gameObject.AddComponent<Button>();
            return button;
        }
        var below = Full("Below");
        var above = Full("Above");
        int belowClicks = 0, aboveClicks = 0;
        below.onClick.AddListener(() => belowClicks++);
        above.onClick.AddListener(() => aboveClicks++);
        scene.Settle();
        // The two buttons share a centre, so this tap lies on both.
        scene.Host.Script.Tap(UiScene.Center(above));
        scene.Play();
        // Comparing both counts shows that the upper button was clicked once and that the click
        // did not pass through to the lower one.
        Assert.Equal((0, 1), (belowClicks, aboveClicks));
    }
}
