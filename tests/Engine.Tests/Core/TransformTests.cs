/*
 * Tests transforms: how world values follow from local ones through a chain of parents, what
 * reparenting preserves, when the change flag rises, and how a rect transform gets its size and
 * place from its anchors. Expected values are worked out by hand. World values are read both
 * through the matrix and through the position property, and the table-driven tests interleave
 * reads with changes so that a stale cached value would show up.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Rotations and matrix products leave small float errors, so points match when they are less
    /// than 0.0001 apart.
    /// </summary>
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
        // Passing false keeps the child's local values, so the parent's pose applies to it in
        // full.
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        // +Z turned 90 degrees about Y is +X; scaled by 2.
        Near(new Vector3(12, 0, 0), child.position);
        // The matrix and the inverse transform are checked against the same point, so the two
        // directions must agree with the position property.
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
        // Passing true keeps the world position, so the local one becomes (5,5,5) - (1,2,3) =
        // (4,3,2).
        b.SetParent(a, true);
        Near(new Vector3(5, 5, 5), b.position);
        // Detaching with false keeps that local value, which without a parent is now the world
        // position.
        b.SetParent(null, false);
        Near(new Vector3(4, 3, 2), b.position);
    }

    [Fact]
    public void Matrices_act_on_column_vectors()
    {
        var t = new GameObject("t").transform;
        t.position = new Vector3(3, 4, 5);
        var m = t.localToWorldMatrix;
        // Indices are row, then column. For column vectors the translation sits in the last
        // column; a row-vector matrix such as System.Numerics.Matrix4x4 holds it in the last row.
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
        // Enumerating a transform yields its children in sibling order.
        Assert.Equal(new[] { "b", "a" }, p.Cast<Transform>().Select(t => t.name));
        a.hasChanged = false;
        p.position += Vector3.UnitX;
        // The parent's move changes the child's world pose, so the child's flag rises although its
        // local values stayed the same.
        Assert.True(a.hasChanged);
    }

    [Fact]
    public void World_values_read_between_changes_follow_every_change_above()
    {
        // The chain is a, b, c from root to leaf; d is a second root, to which b moves later.
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        var d = new GameObject("d").transform;
        b.SetParent(a, false);
        c.SetParent(b, false);
        c.localPosition = new Vector3(1, 0, 0);
        d.localPosition = new Vector3(0, 5, 0);
        // The steps build on one another, so their order matters. With a at x = 10 and b scaled by
        // 2, the local (1,0,0) of c lands at 10 + 2 = 12. A quarter turn about Z makes that offset
        // (0,2,0), giving (10,2,0). Under d at (0,5,0) the turn no longer applies and the result
        // is (2,5,0). At the end d is at y = 6 and c at local y = 1, so 6 + 2 = 8.
        var steps = new (string Story, Action Change, Vector3 Expected)[]
        {
            ("as built", () => { }, new Vector3(1, 0, 0)),
            ("the root moves", () => a.localPosition = new Vector3(10, 0, 0), new Vector3(11, 0, 0)),
            ("the middle scales", () => b.localScale = new Vector3(2, 2, 2), new Vector3(12, 0, 0)),
            ("the root turns a quarter", () => a.localRotation = QuaternionUtil.Euler(0, 0, 90), new Vector3(10, 2, 0)),
            ("the middle moves under another root", () => b.SetParent(d, false), new Vector3(2, 5, 0)),
            ("the old root moves without it", () => a.localPosition = new Vector3(100, 0, 0), new Vector3(2, 5, 0)),
            ("the new root moves", () => d.position = new Vector3(0, 6, 0), new Vector3(2, 6, 0)),
            ("the leaf itself moves", () => c.localPosition = new Vector3(0, 1, 0), new Vector3(0, 8, 0)),
        };
        foreach (var (story, change, expected) in steps)
        {
            change();
            // Both the cached matrix and the parent walk, with the middle's cache read first in every other step.
            if (story.Length % 2 == 0)
            {
                // Whether this runs depends on the length of the story text: "as built" has 8
                // characters and reads b first, "the middle scales" has 17 and does not. Rewording
                // a story can therefore change which order of reads is tested.
                _ = b.localToWorldMatrix;
            }
            // Transforming the zero point gives the world origin of c. The matrix is read before
            // the position.
            Assert.True(Vector3.Distance(expected, c.localToWorldMatrix.MultiplyPoint3x4(Vector3.Zero)) < 1e-4f, $"{story}: matrix {c.localToWorldMatrix.MultiplyPoint3x4(Vector3.Zero)}");
            Near(expected, c.position);
        }
    }

    [Fact]
    public void The_change_flag_rises_for_a_change_here_or_above_and_not_for_a_sibling()
    {
        var root = new GameObject("root").transform;
        var row = new GameObject("row").transform;
        var sibling = new GameObject("sibling").transform;
        var leaf = new GameObject("leaf").transform;
        row.SetParent(root);
        sibling.SetParent(root);
        leaf.SetParent(row);
        // The sibling shares only the root with the leaf, so its move must not raise the leaf's
        // flag. The first row shows that the flag stays down when nothing happens.
        var changes = new (string Story, Action Change, bool Raised)[]
        {
            ("nothing", () => { }, false),
            ("a sibling above moves", () => sibling.localPosition += Vector3.UnitX, false),
            ("the root moves", () => root.localPosition += Vector3.UnitX, true),
            ("the parent scales", () => row.localScale = new Vector3(2, 2, 2), true),
            ("the leaf turns", () => leaf.localRotation = QuaternionUtil.Euler(0, 0, 30), true),
            ("raised by hand", () => leaf.hasChanged = true, true),
        };
        foreach (var (story, change, raised) in changes)
        {
            // Lowered before each change, because the flag stays up once raised and would
            // otherwise carry over into the next row.
            leaf.hasChanged = false;
            change();
            Assert.True(raised == leaf.hasChanged, story);
        }
    }

    /// <summary>
    /// The size is the anchor span plus sizeDelta, and the rect is measured from the pivot. For the
    /// insets, 200 - 20 = 180 and 100 - 10 = 90, so the rect starts at (-90,-45). For the
    /// bottom-left corner the anchor lies at (-100,-50) from the parent's centre, and adding (5,5)
    /// gives (-95,-45).
    /// </summary>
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
        // This parent has no rect above it to stretch against, so sizeDelta is its full size.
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
        /// <summary>
        /// Counts calls of the hook, which tells a single notification from a repeated one.
        /// </summary>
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
        // Added after the child has been stretched, so the count covers the parent's resize and
        // not the setup.
        var watcher = child.gameObject.AddComponent<SizeWatcher>();
        parent.sizeDelta = new Vector2(300, 100);
        Assert.Equal(300f, child.rect.width);
        Assert.Equal(1, watcher.Changes);
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right. A 300 by 100 rect centred on
        // the origin reaches 150 and 50 to either side.
        Assert.Equal(new Vector3(-150, -50, 0), corners[0]);
        Assert.Equal(new Vector3(150, 50, 0), corners[2]);
    }
}
