using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_parent_and_child()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = QuaternionUtil.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        // +Z turned 90 degrees about Y is +X; scaled by 2.
        Near(new Vector3(12, 0, 0), child.position);
        Near(child.position, parent.localToWorldMatrix.MultiplyPoint3x4(child.localPosition));
        Near(child.localPosition, parent.InverseTransformPoint(child.position));
        Assert.Equal(new Vector3(2, 2, 2), child.lossyScale);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked()
    {
        var a = new GameObject("a").transform;
        a.position = new Vector3(1, 2, 3);
        var b = new GameObject("b").transform;
        b.position = new Vector3(5, 5, 5);
        b.SetParent(a, true);
        Near(new Vector3(5, 5, 5), b.position);
        b.SetParent(null, false);
        Near(new Vector3(4, 3, 2), b.position);
    }

    [Fact]
    public void Matrices_act_on_column_vectors()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(3, 4, 5);
        var m = t.localToWorldMatrix;
        Assert.Equal(3f, m[0, 3]);
        Assert.Equal(4f, m[1, 3]);
        Assert.Equal(5f, m[2, 3]);
    }

    [Fact]
    public void Sibling_order_and_change_flag()
    {
        var p = new GameObject("p").transform;
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.SetParent(p);
        b.SetParent(p);
        b.SetAsFirstSibling();
        Assert.Equal(new[] { "b", "a" }, p.Cast<Transform>().Select(t => t.name));
        a.hasChanged = false;
        p.position += Vector3.UnitX;
        Assert.True(a.hasChanged);
    }

    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> RectCases => new()
    {
        // story, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected rect, expected local position (parent 200x100, pivot centre)
        { "centred fixed size", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50, 20), new Rect(-25, -10, 50, 20), Vector2.Zero },
        { "stretched with insets", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -10), new Rect(-90, -45, 180, 90), Vector2.Zero },
        { "bottom-left corner, pivot bottom-left", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(5, 5), new(10, 10), new Rect(0, 0, 10, 10), new(-95, -45) },
        { "top strip", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 30), new Rect(-100, -30, 200, 30), new(0, 50) },
    };

    [Theory]
    [MemberData(nameof(RectCases))]
    public void Rect_follows_anchors_pivot_and_size(string story, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expectedRect, Vector2 expectedLocal)
    {
        var parent = new GameObject("parent", rectTransform: true).rectTransform!;
        parent.sizeDelta = new Vector2(200, 100);
        var child = new GameObject("child", rectTransform: true).rectTransform!;
        child.SetParent(parent, false);
        child.anchorMin = aMin;
        child.anchorMax = aMax;
        child.pivot = pivot;
        child.anchoredPosition = pos;
        child.sizeDelta = size;
        Assert.True(expectedRect == child.rect, $"{story}: rect {child.rect}");
        Assert.True(Vector2.Distance(expectedLocal, new Vector2(child.localPosition.X, child.localPosition.Y)) < 1e-4f, $"{story}: local {child.localPosition}");
    }

    private sealed class SizeWatcher : Behaviour
    {
        public int Changes;
        protected override void OnRectTransformDimensionsChange() => Changes++;
    }

    [Fact]
    public void A_parent_resize_reaches_stretched_children_and_their_hooks()
    {
        var parent = new GameObject("parent", rectTransform: true).rectTransform!;
        parent.sizeDelta = new Vector2(100, 100);
        var child = new GameObject("child", rectTransform: true).rectTransform!;
        child.SetParent(parent, false);
        child.Stretch();
        var watcher = child.gameObject.AddComponent<SizeWatcher>();
        parent.sizeDelta = new Vector2(300, 100);
        Assert.Equal(300f, child.rect.width);
        Assert.Equal(1, watcher.Changes);
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        Assert.Equal(new Vector3(-150, -50, 0), corners[0]);
        Assert.Equal(new Vector3(150, 50, 0), corners[2]);
    }
}
