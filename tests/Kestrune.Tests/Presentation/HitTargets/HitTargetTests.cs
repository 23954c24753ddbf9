/*
 * Checks invisible touch areas, their raycaster, the event forwarder, the event catcher and the
 * inverted sliced image inside a test widget scene. The constructor sets up a canvas of its own
 * with a TargetRaycaster, and the touch area tests hang their areas there, while the catcher and
 * image tests use the scene's canvas. Widgets are built first, then the scene settles, and then a
 * test raycasts, reads the mesh, or scripts a tap and a drag that Play carries out. Forwarded and
 * caught events end up as words in one list, whose order the tests compare.
 */
using System.Numerics;
using Engine.Core;
using Engine.EventSystems;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Kestrune.UI;

namespace Kestrune.Tests.Presentation.HitTargets;

public sealed class HitTargetTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the scene already exists when the
    /// constructor makes its first GameObject.
    /// </summary>
    private readonly WidgetScene scene = new();
    private readonly Canvas hits;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the list starts empty; a test
    /// hands it to a MessageLog or fills it from listeners.
    /// </summary>
    private readonly List<string> log = new();

    public HitTargetTests()
    {
        var go = new GameObject("hits", rectTransform: true);
        hits = go.AddComponent<Canvas>();
        // A value other than zero, so the overlap test can tell that raycast results carry the
        // sorting order of this canvas.
        hits.sortingOrder = 5;
        go.AddComponent<TargetRaycaster>();
    }

    public void Dispose() => scene.Dispose();

    /// <summary>An invisible hit area: a transparent image gives it a drawing depth.</summary>
    private static RaycastTarget Area(string name, Transform parent, Vector2 center, Vector2 size)
    {
        var img = WidgetScene.Add<Image>(name, parent, center, size);
        img.color = new Color(1, 1, 1, 0);
        // Switches off the image's own hit testing, which leaves the RaycastTarget as the
        // component that answers for the area.
        img.raycastTarget = false;
        return img.gameObject.AddComponent<RaycastTarget>();
    }

    /// <summary>
    /// Goes through the event system rather than one raycaster, so results may come from several
    /// modules; a test that cares about the source filters by module.
    /// </summary>
    private List<RaycastResult> RaycastAt(Vector2 point)
    {
        var results = new List<RaycastResult>();
        scene.Events.RaycastAll(new PointerEventData(scene.Events) { position = point }, results);
        return results;
    }

    /// <summary>Receives forwarded pointer events by message name, and the rest of a forwarded drag as its handler.</summary>
    private sealed class MessageLog : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Replaceable from outside: the receiver that should get the events is given the list
        /// under test, others get a list of their own.
        /// </summary>
        public List<string> log = new();

        /// <summary>
        /// This method and the next four belong to no interface the class declares, so they are
        /// found by name at run time; renaming one would still compile, but its events would no
        /// longer arrive.
        /// </summary>
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
        public void OnPointerEnter(PointerEventData e) => log.Add("enter");
        public void OnPointerExit(PointerEventData e) => log.Add("exit");
        public void OnBeginDrag(PointerEventData e) => log.Add("beginDrag");
        public void OnDrag(PointerEventData e) => log.Add("drag");
        public void OnEndDrag(PointerEventData e) => log.Add("endDrag");
    }

    /// <summary>
    /// Each axis is raised to 120 on its own: 60 x 200 becomes 120 x 200 and 30 x 40 becomes 120 x
    /// 120, while 200 x 200 is large enough and gets no helper.
    /// </summary>
    [Theory]
    [InlineData(60f, 200f, 120f, 200f, true)]
    [InlineData(200f, 200f, 200f, 200f, false)]
    [InlineData(30f, 40f, 120f, 120f, true)]
    public void A_small_area_is_hit_tested_through_a_helper_of_at_least_120_centred_on_its_origin(float w, float h, float hitW, float hitH, bool helper)
    {
        // Placed off the canvas centre, so a helper left at the canvas origin instead of the
        // area's would fail the position check below.
        var area = Area("chip", hits.transform, new Vector2(50, -40), new Vector2(w, h));
        scene.Settle();

        var rect = area.rectTransform;
        Assert.Equal(new Vector2(hitW, hitH), rect.rect.size);
        // The area's rectTransform is its own transform when it is large enough, and otherwise a
        // child that carries the enlarged rectangle.
        Assert.Equal(helper, rect != area.transform);
        if (helper)
        {
            Assert.Equal("rectHelper", rect.name);
            Assert.Same(area.transform, rect.parent);
            Assert.Equal(area.transform.position, rect.position);
            // The enlarged area answers a touch just outside the drawn one.
            var beside = WidgetScene.Center(area) + new Vector2((w / 2) + 10, 0);
            // For a width of 60 the point is 40 from the centre, beyond the drawn half of 30 but
            // within the helper's 60; for a width of 30 it is 25 away, beyond 15.
            Assert.Contains(RaycastAt(beside), r => r.gameObject == area.gameObject);
        }
    }

    [Fact]
    public void Overlapping_areas_come_front_first_and_hidden_or_undrawn_ones_not_at_all()
    {
        var back = Area("back", hits.transform, Vector2.Zero, new Vector2(200, 200));
        // Shifted by 20, it covers x -80 to 120, so the centre of the back area still lies inside
        // both.
        var front = Area("front", hits.transform, new Vector2(20, 0), new Vector2(200, 200));
        var disabled = Area("disabled", hits.transform, Vector2.Zero, new Vector2(200, 200));
        scene.Settle();
        // Disabled only after settling, so the area has already taken part in the scene and must
        // drop out again.
        disabled.enabled = false;

        var results = RaycastAt(WidgetScene.Center(back)).Where(r => r.module is TargetRaycaster).ToList();

        Assert.Equal(["front", "back"], results.Select(r => r.gameObject!.name));
        // The later sibling is drawn on top and has the greater depth; results are sorted by that,
        // and their index counts up from 0 in the same order.
        Assert.True(results[0].depth > results[1].depth);
        Assert.Equal([0, 1], results.Select(r => r.index));
        Assert.All(results, r => Assert.Equal(5, r.sortingOrder));
    }

    [Fact]
    public void A_pointer_outside_the_camera_viewport_hits_nothing()
    {
        var camGo = new GameObject("ui camera");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        // Limits the camera to the left half of the screen at full height, so a pointer can be on
        // the screen and still outside the viewport.
        cam.rect = new Rect(0, 0, 0.5f, 1f);
        camGo.transform.position = new Vector3(0, 0, -10);
        hits.renderMode = RenderMode.ScreenSpaceCamera;
        hits.worldCamera = cam;
        // Large enough to lie under both tested points, so the viewport alone separates the hit
        // from the miss.
        var area = Area("wide", hits.transform, Vector2.Zero, new Vector2(2000, 2000));
        scene.Settle();

        var module = hits.GetComponent<TargetRaycaster>()!;
        Assert.Same(cam, module.eventCamera);
        var inside = new List<RaycastResult>();
        // Calls the module directly, which keeps other raycasters out of the lists. The two points
        // share the height 480 and differ only in x, 100 against 400.
        module.Raycast(new PointerEventData(scene.Events) { position = new Vector2(100, 480) }, inside);
        var outside = new List<RaycastResult>();
        module.Raycast(new PointerEventData(scene.Events) { position = new Vector2(400, 480) }, outside);

        Assert.Single(inside);
        Assert.Same(area.gameObject, inside[0].gameObject);
        Assert.Empty(outside);
    }

    [Fact]
    public void Areas_follow_their_raycaster_when_moved_and_when_canvases_come_and_go()
    {
        var otherGo = new GameObject("other", rectTransform: true);
        otherGo.AddComponent<Canvas>();
        var other = otherGo.AddComponent<TargetRaycaster>();
        var mine = hits.GetComponent<TargetRaycaster>()!;
        var area = Area("area", hits.transform, Vector2.Zero, new Vector2(100, 100));
        Assert.Same(mine, area.raycaster);

        // No frame is stepped between the move and the checks: changing the parent must hand the
        // area over at once, leaving the old raycaster's list and entering the new one's.
        area.transform.SetParent(otherGo.transform, false);
        Assert.Same(other, area.raycaster);
        Assert.DoesNotContain(area, mine.Targets);
        Assert.Contains(area, other.Targets);

        // A nested module nearer the area takes it over while enabled.
        var nestedGo = new GameObject("nested", rectTransform: true);
        nestedGo.transform.SetParent(otherGo.transform, false);
        var nestedModule = nestedGo.AddComponent<TargetRaycaster>();
        nestedGo.AddComponent<Canvas>();
        area.transform.SetParent(nestedGo.transform, false);
        Assert.Same(nestedModule, area.raycaster);

        // A disabled area belongs to no raycaster: its reference becomes null and the list that
        // held it is emptied, again without a frame in between.
        area.enabled = false;
        Assert.Null(area.raycaster);
        Assert.Empty(nestedModule.Targets);
    }

    [Fact]
    public void A_forwarder_passes_a_real_tap_and_drag_to_the_first_hit_area_inside_its_target()
    {
        var source = Area("source", hits.transform, Vector2.Zero, new Vector2(200, 200));
        var forwarder = source.gameObject.AddComponent<InteractionForwarder>();
        var target = new GameObject("target", rectTransform: true);
        var inner = new GameObject("inner", rectTransform: true);
        inner.transform.SetParent(target.transform, false);
        // The hit area sits on a child, so the forwarder has to search below the target it is
        // given; that is what findTarget asks for.
        inner.AddComponent<RaycastTarget>();
        var receiver = inner.AddComponent<MessageLog>();
        receiver.log = log;
        // The outer object listens too, but into a separate list, so events sent to it instead of
        // the inner area would be missing from the checked sequence.
        target.AddComponent<MessageLog>().log = new List<string>();
        int clicks = 0;
        forwarder.onClick.AddListener(() => clicks++);
        forwarder.SetTarget(target, findTarget: true);
        scene.Settle();
        var at = WidgetScene.Center(source);

        scene.Host.Script.Tap(at);
        scene.Host.Script.Drag(at, at + new Vector2(80, 0), steps: 4);
        scene.Play();

        // The tap counts as a click and the drag does not, although it too presses and releases
        // over the source.
        Assert.Equal(1, clicks);
        Assert.Equal("enter", log[0]);
        // Leaves out enter, exit and drag. What remains is the tap's down, up, click, then the
        // drag's down, beginDrag, up, endDrag, with the release ahead of the end of the drag.
        var presses = log.Where(e => e is "down" or "up" or "click" or "beginDrag" or "endDrag").ToList();
        Assert.Equal(["down", "up", "click", "down", "beginDrag", "up", "endDrag"], presses.Take(7).Select(e => e));
        Assert.Contains("drag", log);
    }

    [Fact]
    public void A_forwarder_whose_target_has_no_hit_area_drops_every_event()
    {
        var source = Area("source", hits.transform, Vector2.Zero, new Vector2(200, 200));
        var forwarder = source.gameObject.AddComponent<InteractionForwarder>();
        var target = new GameObject("bare");
        // The target can receive messages but has no RaycastTarget on or below it, so the search
        // finds nothing, Resolve gives null and even the forwarder's own onClick stays silent.
        target.AddComponent<MessageLog>().log = log;
        int clicks = 0;
        forwarder.onClick.AddListener(() => clicks++);
        forwarder.SetTarget(target, findTarget: true);
        scene.Settle();
        var at = WidgetScene.Center(source);

        scene.Host.Script.Tap(at);
        scene.Host.Script.Drag(at, at + new Vector2(0, 80), steps: 4);
        scene.Play();

        Assert.Empty(log);
        Assert.Equal(0, clicks);
        Assert.Null(forwarder.Resolve());
    }

    [Fact]
    public void An_event_catcher_reports_pointer_up_and_the_end_of_a_drag()
    {
        var img = WidgetScene.Add<Image>("catcher", scene.Canvas.transform, Vector2.Zero, new Vector2(200, 200));
        var catcher = img.gameObject.AddComponent<EventCatcher>();
        img.gameObject.AddComponent<Draggable>();
        catcher.onPointerUpEvent.AddListener(() => log.Add("up"));
        catcher.onDragEnd.AddListener(() => log.Add("dragEnd"));
        scene.Settle();
        var at = WidgetScene.Center(img);

        scene.Host.Script.Tap(at);
        scene.Host.Script.Drag(at, at + new Vector2(60, 0), steps: 3);
        scene.Play();

        // The first entry is the tap's release. For the drag, the catcher reports the end of the
        // drag before the release.
        Assert.Equal(["up", "dragEnd", "up"], log);
    }

    [Fact]
    public void The_inverted_image_tables_lie_on_the_sliced_image_inner_lines_and_move_them()
    {
        // Borders of 10 on each side of a 30 x 30 sprite leave a middle of 10 x 10, so all nine
        // slices have an area.
        var sprite = new Sprite(new Texture(30, 30, "frame"), new Rect(0, 0, 30, 30), new Vector2(0.5f, 0.5f), 100f) { border = new Vector4(10, 10, 10, 10) };
        var img = WidgetScene.Add<Image>("frame", scene.Canvas.transform, Vector2.Zero, new Vector2(300, 200));
        img.sprite = sprite;
        img.type = Image.Type.Sliced;
        scene.Settle();
        var stream = Stream(img);
        Assert.Equal(InvertImage.SlicedStreamLength, stream.Count);
        // rect -150..150 x -100..100 with borders of 10: the inner lines are x -140 and 140, y -90 and 90.
        AssertLine(stream, InvertImage.TopLine, v => v.position.Y == 90);
        AssertLine(stream, InvertImage.BottomLine, v => v.position.Y == -90);
        AssertLine(stream, InvertImage.LeftLine, v => v.position.X == -140);
        AssertLine(stream, InvertImage.RightLine, v => v.position.X == 140);

        var invert = img.gameObject.AddComponent<InvertImage>();
        // The four values are positions measured from the image's centre, not insets from its
        // edges: top 50 puts the upper inner line at y 50.
        invert.top = 50;
        invert.bottom = -20;
        invert.left = -60;
        invert.right = 70;
        invert.Rebuild();
        scene.Settle();
        var moved = Stream(img);

        AssertLine(moved, InvertImage.TopLine, v => v.position.Y == 50);
        AssertLine(moved, InvertImage.BottomLine, v => v.position.Y == -20);
        AssertLine(moved, InvertImage.LeftLine, v => v.position.X == -60);
        AssertLine(moved, InvertImage.RightLine, v => v.position.X == 70);
        // The first vertex is the lower left outer corner; only the inner lines move, so it stays
        // at the edge of the 300 x 200 rectangle.
        Assert.Equal(-150, moved[0].position.X);
        Assert.Equal(-100, moved[0].position.Y);
    }

    /// <summary>
    /// Unrolls the indexed mesh into one vertex per index, so a corner shared by triangles appears
    /// several times. The line tables hold positions in this stream, not in the vertex array.
    /// </summary>
    private static List<UIVertex> Stream(Graphic g)
    {
        var vertices = g.MeshVertices;
        var list = new List<UIVertex>();
        foreach (int i in g.MeshIndices)
        {
            list.Add(vertices[i]);
        }
        return list;
    }

    /// <summary>
    /// Collects every stream position whose vertex lies on the line and compares the whole set with
    /// the table, so a missing entry fails as well as a surplus one. Order and repeats in the table
    /// don't matter.
    /// </summary>
    private static void AssertLine(List<UIVertex> stream, ReadOnlySpan<int> line, Func<UIVertex, bool> onLine)
    {
        var expected = new SortedSet<int>();
        for (int i = 0; i < stream.Count; i++)
        {
            if (onLine(stream[i]))
            {
                expected.Add(i);
            }
        }
        Assert.Equal(expected, new SortedSet<int>(line.ToArray()));
    }
}
