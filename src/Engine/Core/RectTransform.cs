using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.Core;

/// <summary>
/// A transform laid out inside its parent's rectangle by anchors (fractions of the parent's size), a pivot, an anchored
/// position and a size delta. The local position follows from these; a change reaches the child rectangles at once.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100f, 100f);
    private Rect rectValue;
    private bool applying;
    private bool subtreeCulledValue;
    private int drawnFrom;
    private int drawnTo;
    private int drawnVersion = -1;

    public RectTransform() => Recalculate(false);

    /// <summary>
    /// Set by list culling on an item whose canvas renderers it has all culled: the UI system then passes over this
    /// rectangle and everything under it, so the hidden rows of a long list cost a frame nothing. Its graphics count
    /// as not drawn (depth -1) from the moment it is set.
    /// </summary>
    public bool subtreeCulled
    {
        get => subtreeCulledValue;
        set
        {
            if (value == subtreeCulledValue)
            {
                return;
            }
            subtreeCulledValue = value;
            if (value)
            {
                UI.UISystem.ForgetDepths(this);
            }
            UI.UISystem.Changed(this);
            // The root of a canvas drawn on its own is claimed by the canvas above it while it is passed over.
            if (gameObject.GetComponent<UI.Canvas>() is { } own)
            {
                own.MarkChanged();
            }
        }
    }

    /// <summary>
    /// Lets the canvas walk only the children from <paramref name="from"/> up to <paramref name="to"/> (sibling indices,
    /// the end excluded), until the children change: list culling sets it on a list's content when every row outside the
    /// range is culled, so the rows out of view are not even visited.
    /// </summary>
    public void LimitDrawnChildren(int from, int to)
    {
        if (drawnVersion == childrenVersion && drawnFrom == from && drawnTo == to)
        {
            return;
        }
        // Children that fall out of the walk count as not drawn, as culled ones do.
        var (oldFrom, oldTo) = DrawnChildren;
        for (int i = oldFrom; i < oldTo; i++)
        {
            if ((i < from || i >= to) && ChildList[i] is not RectTransform { subtreeCulled: true })
            {
                UI.UISystem.ForgetDepths(ChildList[i]);
            }
        }
        drawnFrom = from;
        drawnTo = to;
        drawnVersion = childrenVersion;
        UI.UISystem.Changed(this);
    }

    /// <summary>The canvas walks every child again.</summary>
    public void DrawAllChildren()
    {
        if (drawnVersion != -1)
        {
            drawnVersion = -1;
            UI.UISystem.Changed(this);
        }
    }

    /// <summary>The sibling indices the canvas walks, the end excluded: every child unless limited since the children last changed.</summary>
    public (int From, int To) DrawnChildren
    {
        get
        {
            int count = ChildList.Count;
            return drawnVersion == childrenVersion ? (Math.Clamp(drawnFrom, 0, count), Math.Clamp(drawnTo, 0, count)) : (0, count);
        }
    }

    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set { anchorMinValue = value; Recalculate(true); }
    }

    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set { anchorMaxValue = value; Recalculate(true); }
    }

    public Vector2 pivot
    {
        get => pivotValue;
        set { pivotValue = value; Recalculate(true); }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition
    {
        get => anchoredPositionValue;
        set { anchoredPositionValue = value; Recalculate(true); }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPositionValue, localPosition.Z);
        set
        {
            anchoredPositionValue = new Vector2(value.X, value.Y);
            applying = true;
            SetLocalPositionRaw(new Vector3(localPosition.X, localPosition.Y, value.Z));
            applying = false;
            Recalculate(true);
        }
    }

    /// <summary>Size beyond the distance between the anchors.</summary>
    public Vector2 sizeDelta
    {
        get => sizeDeltaValue;
        set { sizeDeltaValue = value; Recalculate(true); }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPositionValue - (sizeDeltaValue * pivotValue);
        set
        {
            var delta = value - offsetMin;
            sizeDeltaValue -= delta;
            anchoredPositionValue += delta * (Vector2.One - pivotValue);
            Recalculate(true);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPositionValue + (sizeDeltaValue * (Vector2.One - pivotValue));
        set
        {
            var delta = value - offsetMax;
            sizeDeltaValue += delta;
            anchoredPositionValue += delta * pivotValue;
            Recalculate(true);
        }
    }

    /// <summary>The rectangle in local space (the pivot at the origin).</summary>
    public Rect rect => rectValue;

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect().size;
        var s = sizeDeltaValue;
        if (axis == 0)
        {
            s.X = size - (parentSize.X * (anchorMaxValue.X - anchorMinValue.X));
        }
        else
        {
            s.Y = size - (parentSize.Y * (anchorMaxValue.Y - anchorMinValue.Y));
        }
        sizeDelta = s;
    }

    /// <summary>Stretches to fill the parent: anchors 0..1, no offsets.</summary>
    public void Stretch()
    {
        anchorMinValue = Vector2.Zero;
        anchorMaxValue = Vector2.One;
        anchoredPositionValue = Vector2.Zero;
        sizeDeltaValue = Vector2.Zero;
        Recalculate(true);
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = rectValue;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Corners in world space, in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++)
        {
            corners[i] = m.MultiplyPoint3x4(corners[i]);
        }
    }

    protected override void OnLocalPositionAssigned()
    {
        if (applying)
        {
            return;
        }
        // A plain position write moves the anchored position by the same amount.
        var reference = AnchorReference(ParentRect());
        anchoredPositionValue = new Vector2(localPosition.X, localPosition.Y) - reference;
    }

    protected override void OnParentAssigned() => Recalculate(true);

    internal void ParentRectChanged() => Recalculate(true);

    private Rect ParentRect() => parent is RectTransform p ? p.rectValue : default;

    private Vector2 AnchorReference(Rect parentRect)
    {
        var min = parentRect.min + (parentRect.size * anchorMinValue);
        var max = parentRect.min + (parentRect.size * anchorMaxValue);
        return min + ((max - min) * pivotValue);
    }

    private void Recalculate(bool notify)
    {
        var parentRect = ParentRect();
        var size = (parentRect.size * (anchorMaxValue - anchorMinValue)) + sizeDeltaValue;
        var oldRect = rectValue;
        rectValue = new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        var p = AnchorReference(parentRect) + anchoredPositionValue;
        applying = true;
        SetLocalPositionRaw(new Vector3(p.X, p.Y, localPosition.Z));
        applying = false;
        if (!notify || rectValue == oldRect)
        {
            return;
        }
        foreach (var child in ChildList)
        {
            if (child is RectTransform rt)
            {
                rt.ParentRectChanged();
            }
        }
        if (IsAttached && EngineHost.Current is not null && rectValue.size != oldRect.size)
        {
            foreach (var comp in gameObject.ComponentList)
            {
                if (comp is Behaviour { IsAwake: true } b)
                {
                    LifecycleSystem.SafeCall(b, static x => x.InvokeOnRectTransformDimensionsChange());
                }
            }
        }
    }
}
