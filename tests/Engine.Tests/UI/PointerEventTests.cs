/*
 * Checks which pointer events reach which UI objects, and in what order, by playing scripted mouse
 * and touch input against a test scene. Logged creates an image with an EventLog that writes
 * entries such as "item:down" into one list shared by the test, so the order across objects can be
 * compared. A test places its objects, settles the scene so their positions are valid, scripts the
 * input, calls Play and then reads the list. Exact sequences are compared with Assert.Equal, while
 * InOrder is used where other entries may come in between.
 */
using System.Numerics;
using Engine.Core;
using Engine.EventSystems;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerEventTests : IDisposable
{
    private readonly UiScene scene = new();
    /// <summary>
    /// One list serves the objects of a test, because separate lists would lose the order between,
    /// say, a drop on the target and the end of the item's drag.
    /// </summary>
    private readonly List<string> log = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The image gives the pointer something to hit, and the EventLog on the same object receives
    /// the events. Without a parent the object becomes a direct child of the canvas.
    /// </summary>
    private EventLog Logged(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var img = UiScene.Add<Image>(name, parent ?? scene.Canvas.transform, center, size);
        var l = img.gameObject.AddComponent<EventLog>();
        l.log = log;
        return l;
    }

    /// <summary>
    /// Passes when the expected entries appear in this order, with any others allowed between them.
    /// For the log a, b, a, c and the expected a, c, the first match is at 0, the search resumes at
    /// 1 and c is found at 3.
    /// </summary>
    private static void InOrder(IReadOnlyList<string> log, params string[] expected)
    {
        int at = 0;
        foreach (var e in expected)
        {
            int found = -1;
            for (int i = at; i < log.Count; i++)
            {
                if (log[i] == e)
                {
                    found = i;
                    break;
                }
            }
            Assert.True(found >= 0, $"'{e}' missing after position {at} in: {string.Join(", ", log)}");
            // Continuing after the match means an entry expected twice must also be logged twice.
            at = found + 1;
        }
    }

    [Fact]
    public void Drag_and_drop_runs_enter_down_begin_drag_drag_drop_end_drag_up()
    {
        var item = Logged("item", new Vector2(0, -200), new Vector2(100, 100));
        var group = item.gameObject.AddComponent<CanvasGroup>();
        var target = Logged("target", new Vector2(0, 200), new Vector2(200, 200));
        // The dragged item follows the pointer and lets raycasts through, so the target under it gets the drop.
        item.beginDrag = _ => group.blocksRaycasts = false;
        // The pointer is in screen pixels and the anchored position counts from the canvas centre,
        // so the centre (270, 480) is subtracted.
        item.drag = e => ((RectTransform)item.transform).anchoredPosition = e.position - new Vector2(270, 480);
        scene.Settle();

        scene.Host.Script.Drag(UiScene.Center(item), UiScene.Center(target), steps: 10);
        scene.Play();

        InOrder(log, "item:enter", "item:down", "item:beginDrag", "item:drag", "target:drop", "item:endDrag", "item:up");
        Assert.Single(log, "target:drop");
        Assert.DoesNotContain("item:click", log);
        Assert.Equal(1, log.Count(e => e == "item:beginDrag"));
        // InOrder accepts a stray drag after the drop, so the last drag is compared with the drop
        // separately.
        int lastDrag = log.LastIndexOf("item:drag");
        Assert.True(lastDrag < log.IndexOf("target:drop"), "every drag comes before the drop");
    }

    /// <summary>
    /// The cases sit on both sides of the threshold: 9 pixels still click, 12 already drag.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(9f, true)]
    [InlineData(12f, false)]
    [InlineData(40f, false)]
    public void A_press_becomes_a_click_only_while_it_moved_less_than_the_drag_threshold(float moved, bool clicks)
    {
        var button = Logged("button", Vector2.Zero, new Vector2(200, 100));
        scene.Settle();
        var c = UiScene.Center(button);

        scene.Host.Script.Drag(c, c + new Vector2(moved, 0), steps: 3);
        scene.Play();

        if (clicks)
        {
            // The full comparison also proves that a short move sends no beginDrag, drag or
            // endDrag.
            Assert.Equal(new[] { "button:enter", "button:down", "button:up", "button:click" }, log);
        }
        else
        {
            InOrder(log, "button:enter", "button:down", "button:beginDrag", "button:drag", "button:endDrag", "button:up");
            Assert.DoesNotContain("button:click", log);
        }
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_enter_exit_walk_the_hierarchy()
    {
        var panel = Logged("panel", Vector2.Zero, new Vector2(400, 400));
        var child = UiScene.Add<Image>("child", panel.transform, new Vector2(-100, 0), new Vector2(100, 100));
        // Spans y 250 to 350 while the panel ends at 200, so the pointer cannot be over both.
        var other = Logged("other", new Vector2(0, 300), new Vector2(100, 100));
        scene.Settle();

        scene.Host.Script.Tap(UiScene.Center(child));
        scene.Host.Script.MoveMouse(UiScene.Center(other));
        scene.Play();

        // The child has no handlers: the panel takes the press and the click; leaving for another root exits the panel.
        Assert.Equal(new[] { "panel:enter", "panel:down", "panel:up", "panel:click", "panel:exit", "other:enter" }, log);
    }

    [Fact]
    public void Touches_press_and_lift_with_their_own_ids()
    {
        var left = Logged("left", new Vector2(-150, 0), new Vector2(100, 100));
        var right = Logged("right", new Vector2(150, 0), new Vector2(100, 100));
        scene.Settle();
        var script = scene.Host.Script;
        script.TouchDown(1, UiScene.Center(left));
        script.TouchDown(2, UiScene.Center(right));
        script.TouchUp(1);
        script.TouchUp(2);
        scene.Play();

        // Each touch gets an exit after its click because a lifted finger no longer hovers, unlike
        // the mouse, which stays over the object after a click. Lifting touch 1 leaves the press
        // of touch 2 alone.
        Assert.Equal(new[] { "left:enter", "left:down", "right:enter", "right:down", "left:up", "left:click", "left:exit", "right:up", "right:click", "right:exit" }, log);
    }

    [Fact]
    public void Injected_pointers_click_like_touches_and_disabled_event_system_sends_nothing()
    {
        var button = Logged("button", Vector2.Zero, new Vector2(100, 100));
        scene.Settle();
        // An injected click needs no script, so Settle is enough to deliver it. It ends with an
        // exit, as a touch does.
        scene.Events.InjectClick(UiScene.Center(button));
        scene.Settle();
        Assert.Equal(new[] { "button:enter", "button:down", "button:up", "button:click", "button:exit" }, log);

        // Clearing is needed for the empty check below, which must see only what the tap causes.
        log.Clear();
        scene.Events.enabled = false;
        scene.Host.Script.Tap(UiScene.Center(button));
        scene.Play();
        Assert.Empty(log);
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Events.InjectPointerDown(1, Vector2.Zero));
    }

    [Fact]
    public void Press_position_and_camera_and_writable_drag_target_are_kept()
    {
        var item = Logged("item", Vector2.Zero, new Vector2(100, 100));
        var proxy = Logged("proxy", new Vector2(0, 300), new Vector2(50, 50));
        // Keeps the event data past the callback, so its press position can be checked after the
        // pointer has moved on and been released.
        PointerEventData? seen = null;
        // The item hands its drag to the proxy on the first move past the threshold, and tells the proxy so.
        item.beginDrag = e =>
        {
            seen = e;
            e.pointerDrag = proxy.gameObject;
            // Changing pointerDrag redirects the later drag and endDrag, but the proxy is not sent
            // a beginDrag for it. This call supplies it, which is why the log holds exactly one.
            ExecuteEvents.Execute(proxy.gameObject, e, ExecuteEvents.beginDragHandler);
        };
        scene.Settle();
        var start = UiScene.Center(item);

        scene.Host.Script.Drag(start, start + new Vector2(60, 0), steps: 4);
        scene.Play();

        Assert.NotNull(seen);
        Assert.Equal(start, seen!.pressPosition);
        // The canvas is an overlay, which has no camera to report.
        Assert.Null(seen.pressEventCamera);
        // The press became the proxy's drag: the item lets go at once, without a click.
        InOrder(log, "item:down", "item:beginDrag", "proxy:beginDrag", "item:up", "proxy:drag", "proxy:endDrag");
        Assert.DoesNotContain("item:click", log);
        Assert.DoesNotContain("item:drag", log);
        Assert.Single(log, "proxy:beginDrag");
    }

    [Fact]
    public void Scroll_goes_to_the_handler_under_the_pointer()
    {
        var area = Logged("area", Vector2.Zero, new Vector2(300, 300));
        scene.Settle();
        // A scroll carries only an amount, so the mouse has to be moved over the area first.
        scene.Host.Script.MoveMouse(UiScene.Center(area));
        scene.Host.Script.Scroll(new Vector2(0, 1));
        scene.Play();
        InOrder(log, "area:enter", "area:scroll");
    }
}
