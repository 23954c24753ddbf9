/*
 * Checks how ScrollRect turns mouse drags, the wheel, a set position and glides into movement of
 * its content. Column builds the view under test. The input tests settle the scene, queue mouse
 * events on the host's script, play them and then read the content's anchoredPosition, where a
 * larger Y means further down the list. The other tests set a position or start a glide directly
 * and watch the position and the callbacks. xUnit creates the class anew for each test case, so no
 * scene is shared between cases, and Dispose ends it.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ScrollRectTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A 200 x 200 view over a column 1000 tall, anchored at the top; position 0 shows the top, 800 the bottom.</summary>
    private (ScrollRect scroll, RectTransform content) Column(Transform? parent = null, bool horizontal = false, bool vertical = true, Vector2? contentSize = null)
    {
        var view = UiScene.Add<Image>("view", parent ?? scene.Canvas.transform, Vector2.Zero, new Vector2(200, 200));
        view.gameObject.AddComponent<RectMask2D>();
        var content = UiScene.Rect("content", view.transform, Vector2.Zero, contentSize ?? new Vector2(200, 1000));
        // Anchors and pivot share the top left corner, so anchoredPosition.Y is directly the
        // distance scrolled: 0 at the top and 1000 - 200 = 800 at the bottom. The expected numbers
        // in the tests rest on this.
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 1);
        content.anchoredPosition = Vector2.Zero;
        UiScene.Add<Image>("row", content, Vector2.Zero, new Vector2(200, 50));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = horizontal;
        scroll.vertical = vertical;
        return (scroll, content);
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped)]
    [InlineData(ScrollRect.MovementType.Elastic)]
    [InlineData(ScrollRect.MovementType.Unrestricted)]
    public void Pulling_past_the_top_clamps_stretches_back_or_runs_free(ScrollRect.MovementType movement)
    {
        var (scroll, content) = Column();
        scroll.movementType = movement;
        // With inertia off, movement after the release can only come from the movement type.
        scroll.inertia = false;
        scene.Settle();
        var start = UiScene.Center(scroll);
        var s = scene.Host.Script;
        s.PressMouse(start);
        for (int i = 1; i <= 6; i++)
        {
            s.MoveMouse(start - new Vector2(0, 25 * i));
        }
        // The button is still down here, so this reads the content while it is held. The release
        // comes at the last point of the pull and adds no movement of its own.
        scene.Play();
        float held = content.anchoredPosition.Y;
        s.ReleaseMouse(start - new Vector2(0, 150));
        scene.Play();
        scene.Host.Step(120);
        float after = content.anchoredPosition.Y;
        switch (movement)
        {
            case ScrollRect.MovementType.Clamped:
                Assert.Equal(0, held);
                Assert.Equal(0, after);
                break;
            case ScrollRect.MovementType.Elastic:
                // The pull is 150 units, yet the content must trail it: it moves past the edge,
                // but by less than the mouse. The 120 frames after the release give it time to
                // return to 0.
                Assert.InRange(held, -149f, -1f);
                Assert.Equal(0, after, 1);
                break;
            default:
                // Six moves of 25 give the full 150, so no distance is lost to the start of the
                // drag.
                Assert.Equal(-150f, held, 1);
                Assert.Equal(-150f, after, 1);
                break;
        }
    }

    [Fact]
    public void A_flick_keeps_moving_slows_down_and_stops_inside_the_content()
    {
        var (scroll, content) = Column();
        scene.Settle();
        var start = UiScene.Center(scroll);
        var s = scene.Host.Script;
        s.PressMouse(start);
        for (int i = 1; i <= 4; i++)
        {
            s.MoveMouse(start + new Vector2(0, 30 * i));
        }
        s.ReleaseMouse(start + new Vector2(0, 120));
        scene.Play();
        float released = content.anchoredPosition.Y;
        float speed = scroll.velocity.Y;
        Assert.True(speed > 100, $"a flick leaves speed, got {speed}");
        scene.Host.Step(10);
        Assert.True(content.anchoredPosition.Y > released, "inertia carries the content on");
        Assert.True(scroll.velocity.Y < speed, "and slows down");
        scene.Host.Step(600);
        // Velocity must reach exactly zero, not just a small value, since other code can wait for
        // that to know the list is at rest.
        Assert.Equal(Vector2.Zero, scroll.velocity);
        Assert.InRange(content.anchoredPosition.Y, 0f, 800f);
    }

    [Fact]
    public void Inertia_carries_a_fast_flick_to_the_end_and_elasticity_settles_it_there()
    {
        var (scroll, content) = Column();
        // A rate nearer to 1 keeps more speed from frame to frame, so a pull of 180 is enough to
        // carry the content the remaining 620 units to the end.
        scroll.decelerationRate = 0.9f;
        scene.Settle();
        var start = UiScene.Center(scroll);
        var s = scene.Host.Script;
        s.PressMouse(start);
        for (int i = 1; i <= 3; i++)
        {
            s.MoveMouse(start + new Vector2(0, 60 * i));
        }
        s.ReleaseMouse(start + new Vector2(0, 180));
        scene.Play();
        scene.Host.Step(600);
        Assert.Equal(800f, content.anchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Normalized_position_moves_the_content_and_reports_the_change()
    {
        var (scroll, content) = Column();
        var seen = new List<Vector2>();
        scroll.onValueChanged.AddListener(seen.Add);
        scene.Settle();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        scroll.verticalNormalizedPosition = 0.25f;
        // 1 is the top and 0 the bottom, so 0.25 lies (1 - 0.25) * 800 = 600 units down. It is
        // read before any frame runs: the setter moves the content at once.
        Assert.Equal(600f, content.anchoredPosition.Y, 2);
        scene.Settle();
        // The listener was there from before the first settle, so this also shows that the initial
        // layout reports nothing. The three idle frames below must add no further report.
        Assert.Single(seen);
        Assert.Equal(0.25f, seen[0].Y, 3);
        scene.Settle(3);
        Assert.Single(seen);
    }

    [Fact]
    public void A_glide_closes_in_every_frame_arrives_once_and_reports_each_step()
    {
        var (scroll, content) = Column();
        var seen = new List<Vector2>();
        var arrived = 0;
        scene.Settle();
        // Added after the first settle, so that the count holds only reports from the glide.
        scroll.onValueChanged.AddListener(seen.Add);

        scroll.GlideTo(new Vector2(0f, 400f), () => arrived++);
        var steps = new List<float>();
        // The limit of 120 frames turns a glide that never ends into a failed assertion instead of
        // a hang.
        for (var frame = 0; frame < 120 && scroll.isGliding; frame++)
        {
            scene.Settle();
            steps.Add(content.anchoredPosition.Y);
        }

        Assert.False(scroll.isGliding);
        Assert.Equal(1, arrived);
        Assert.Equal(400f, content.anchoredPosition.Y);
        Assert.True(steps.Count > 5, "the content glides over several frames, not in one jump");
        // Equal to its own sorted copy means the position never goes back, so the glide neither
        // overshoots nor swings. The check on 400 above has no tolerance: it must land exactly.
        Assert.Equal(steps.Order(), steps);
        Assert.Equal(steps.Count, seen.Count);
        scene.Settle(3);
        Assert.Equal(1, arrived);
        Assert.Equal(400f, content.anchoredPosition.Y);
    }

    [Fact]
    public void A_glide_to_where_the_content_is_arrives_at_once_and_a_cancel_ends_one_without_arriving()
    {
        var (scroll, content) = Column();
        var arrived = 0;
        // No frame runs before the checks, so the callback has to be called inside GlideTo itself.
        scroll.GlideTo(Vector2.Zero, () => arrived++);
        Assert.Equal(1, arrived);
        Assert.False(scroll.isGliding);

        scroll.GlideTo(new Vector2(0f, 600f), () => arrived++);
        scene.Settle(2);
        var stoppedAt = content.anchoredPosition.Y;
        // Proves the glide was under way but unfinished; otherwise the cancel below would test
        // nothing.
        Assert.InRange(stoppedAt, 1f, 599f);
        scroll.CancelGlide();
        scene.Settle(60);
        Assert.Equal(1, arrived);
        Assert.Equal(stoppedAt, content.anchoredPosition.Y);
    }

    [Fact]
    public void The_wheel_scrolls_and_drags_are_ignored_when_dragging_is_off()
    {
        var (scroll, content) = Column();
        scroll.dragEnabled = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scene.Settle();
        var c = UiScene.Center(scroll);
        // An upward drag of 100 lies within the range of 0 to 800, so clamping could not be what
        // holds the content at 0.
        scene.Host.Script.Drag(c, c + new Vector2(0, 100), steps: 4);
        scene.Play();
        Assert.Equal(0f, content.anchoredPosition.Y);

        scene.Host.Script.MoveMouse(c);
        scene.Host.Script.Scroll(new Vector2(0, -2));
        // NOTE: a queued scroll frame stays in the scripted state for one more frame; a plain frame after it ends it.
        scene.Host.Script.MoveMouse(c);
        scene.Play();
        // A negative wheel step moves down the list, by scrollSensitivity for each step.
        Assert.Equal(2 * scroll.scrollSensitivity, content.anchoredPosition.Y, 2);
    }

    /// <summary>
    /// A move of 4 still counts as a tap: one click and no scrolling. A move of 60 becomes a drag:
    /// the list takes all 60 units and the button gets no click.
    /// </summary>
    [Theory]
    [InlineData(4f, 1, 0f)]
    [InlineData(60f, 0, 60f)]
    public void A_button_in_the_list_clicks_on_a_tap_but_not_when_the_list_is_dragged(float moved, int clicks, float scrolled)
    {
        var (scroll, content) = Column();
        scroll.inertia = false;
        var row = UiScene.Add<Image>("button", content, Vector2.Zero, new Vector2(200, 80));
        row.rectTransform.anchorMin = row.rectTransform.anchorMax = new Vector2(0.5f, 1);
        row.rectTransform.anchoredPosition = new Vector2(0, -60);
        int count = 0;
        row.gameObject.AddComponent<Button>().onClick.AddListener(() => count++);
        scene.Settle();
        var c = UiScene.Center(row);
        scene.Host.Script.Drag(c, c + new Vector2(0, moved), steps: 4);
        scene.Play();
        Assert.Equal(clicks, count);
        Assert.Equal(scrolled, content.anchoredPosition.Y, 1);
        // Holds in both cases: a press taken over by the list must not leave the button looking
        // held.
        Assert.False(row.GetComponent<Button>()!.isPointerDown);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drag_across_a_nested_view_goes_to_the_view_that_scrolls_that_way(bool vertically)
    {
        var (outer, outerContent) = Column();
        // Both views run free, so a drag that reached the wrong one would show in its position
        // instead of being clamped away.
        outer.movementType = ScrollRect.MovementType.Unrestricted;
        outer.inertia = false;
        // A horizontal strip inside the column, like a row of cards in a vertical list.
        var (inner, innerContent) = Column(outerContent, horizontal: true, vertical: false, contentSize: new Vector2(1000, 200));
        inner.movementType = ScrollRect.MovementType.Unrestricted;
        inner.inertia = false;
        ((RectTransform)inner.transform).anchoredPosition = new Vector2(100, -100);
        ((RectTransform)inner.transform).anchorMin = ((RectTransform)inner.transform).anchorMax = new Vector2(0, 1);
        scene.Settle();
        var c = UiScene.Center(inner);
        // Each move leans 3 units off its main axis. The larger part picks the view, and the small
        // part must not leak into the other one, whose position has to stay 0.
        var move = vertically ? new Vector2(3, 80) : new Vector2(-80, 3);
        scene.Host.Script.Drag(c, c + move, steps: 4);
        scene.Play();
        if (vertically)
        {
            Assert.Equal(80f, outerContent.anchoredPosition.Y, 1);
            Assert.Equal(0f, innerContent.anchoredPosition.X, 1);
        }
        else
        {
            Assert.Equal(0f, outerContent.anchoredPosition.Y, 1);
            Assert.Equal(-80f, innerContent.anchoredPosition.X, 1);
        }
    }
}
