using System.Collections;
using System.Numerics;
using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.Core;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent, and its place among its siblings.
/// World values are cached and recomputed only after something above or here changed. A change stamps the transform
/// alone, from a clock that only goes forward, and a read compares the newest stamp on the way up with the one its
/// cache was built at: moving a parent costs the parent, not its subtree, and a child that is never read (a culled row
/// of a long list) never re-derives its world values.
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    private readonly List<Transform> children = new();
    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;
    // One clock for every transform. A tree is touched by one thread at a time, so each thread sees its own stamps rise.
    private static long clock;
    private Matrix4 worldMatrix = Matrix4.identity;
    private long changedAt = ++clock;
    private long worldBuiltAt = -1;
    private long changeSeenAt;
    private bool changedSet = true;

    /// <summary>The canvas whose draw walk passed here last: told when this transform moves.</summary>
    internal UI.Canvas? drawingCanvas;

    public Transform? parent { get; private set; }

    internal List<Transform> ChildList => children;

    /// <summary>Counts the changes to the list of children (one came, went or moved), so an index into it can tell it is stale.</summary>
    public int childrenVersion { get; private set; }

    /// <summary>Set whenever this transform or one above it changes; the reader clears it.</summary>
    public bool hasChanged
    {
        get => changedSet || NewestStamp() > changeSeenAt;
        set
        {
            changedSet = value;
            changeSeenAt = clock;
        }
    }

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            OnLocalPositionAssigned();
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => QuaternionUtil.ToEuler(localRotationValue);
        set => localRotation = QuaternionUtil.Euler(value);
    }

    public Vector3 position
    {
        get => parent is null ? localPositionValue : parent.localToWorldMatrix.MultiplyPoint3x4(localPositionValue);
        set => localPosition = parent is null ? value : parent.worldToLocalMatrix.MultiplyPoint3x4(value);
    }

    public Quaternion rotation
    {
        get => parent is null ? localRotationValue : parent.rotation * localRotationValue;
        set => localRotation = parent is null ? value : Quaternion.Inverse(parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => QuaternionUtil.ToEuler(rotation);
        set => rotation = QuaternionUtil.Euler(value);
    }

    /// <summary>World scale, exact when no rotated parent is scaled unevenly.</summary>
    public Vector3 lossyScale => parent is null ? localScaleValue : parent.lossyScale * localScaleValue;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>Maps local points to world points (column vectors: <c>M * p</c>).</summary>
    public Matrix4 localToWorldMatrix
    {
        get
        {
            long newest = NewestStamp();
            if (newest != worldBuiltAt)
            {
                var local = Matrix4.TRS(localPositionValue, localRotationValue, localScaleValue);
                worldMatrix = parent is null ? local : parent.localToWorldMatrix * local;
                worldBuiltAt = newest;
            }
            return worldMatrix;
        }
    }

    public Matrix4 worldToLocalMatrix => localToWorldMatrix.inverse;

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? (gameObject.OwnerScene?.RootIndexOf(gameObject) ?? 0);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            gameObject.OwnerScene?.SetRootIndex(gameObject, index);
            return;
        }
        var list = parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        UI.UISystem.TreesChanged();
        parent.childrenVersion++;
        parent.NotifyChildrenChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Moves this transform under <paramref name="newParent"/>; keeps the world pose when <paramref name="worldPositionStays"/>.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parent)
        {
            return;
        }
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent!.name}'");
            }
        }
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var oldParent = parent;
        var host = EngineHost.Current;
        host?.Lifecycle.OnBeforeParentChanged(gameObject);

        if (oldParent is null)
        {
            host?.Scenes.RemoveRoot(gameObject);
        }
        else
        {
            oldParent.RemoveChild(this);
        }
        parent = newParent;
        if (newParent is null)
        {
            host?.Scenes.AddRootTo(gameObject, oldParent?.gameObject.scene);
        }
        else
        {
            newParent.children.Add(this);
            newParent.childrenVersion++;
        }

        if (worldPositionStays)
        {
            localRotationValue = newParent is null ? worldRot : Quaternion.Inverse(newParent.rotation) * worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScaleValue = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            localPositionValue = newParent is null ? worldPos : newParent.worldToLocalMatrix.MultiplyPoint3x4(worldPos);
        }
        OnParentAssigned();
        MarkDirty();
        UI.UISystem.TreesChanged();
        oldParent?.NotifyChildrenChanged();
        newParent?.NotifyChildrenChanged();
        host?.Lifecycle.OnParentChanged(gameObject);
        host?.Lifecycle.OnCanvasHierarchyChanged(gameObject);
    }

    public void DetachChildren()
    {
        foreach (var c in children.ToArray())
        {
            c.SetParent(null, true);
        }
    }

    /// <summary>Finds a descendant by a "/"-separated path of names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    public Vector3 TransformPoint(Vector3 p) => localToWorldMatrix.MultiplyPoint3x4(p);
    public Vector3 InverseTransformPoint(Vector3 p) => worldToLocalMatrix.MultiplyPoint3x4(p);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => localToWorldMatrix.MultiplyVector(v);
    public Vector3 InverseTransformVector(Vector3 v) => worldToLocalMatrix.MultiplyVector(v);

    public void Translate(Vector3 delta, bool relativeToSelf = true) =>
        position += relativeToSelf ? TransformDirection(delta) : delta;

    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = QuaternionUtil.Euler(eulerDegrees);
        if (relativeToSelf)
        {
            localRotation = localRotationValue * q;
        }
        else
        {
            rotation = q * rotation;
        }
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        if (dir.LengthSquared() > 1e-12f)
        {
            rotation = QuaternionUtil.LookRotation(dir, worldUp);
        }
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        rotation = r;
        position = p;
    }

    public IEnumerator<Transform> GetEnumerator() => children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Hook for rect transforms: a plain local position write.</summary>
    protected virtual void OnLocalPositionAssigned() { }

    /// <summary>Hook for rect transforms: the parent changed.</summary>
    protected virtual void OnParentAssigned() { }

    /// <summary>Sets the stored local position without any hook; rect transforms drive it from their anchors.</summary>
    protected void SetLocalPositionRaw(Vector3 p)
    {
        localPositionValue = p;
        MarkDirty();
    }

    internal void RemoveChild(Transform child)
    {
        children.Remove(child);
        childrenVersion++;
    }

    private void MarkDirty()
    {
        changedAt = ++clock;
        drawingCanvas?.MarkChanged();
    }

    /// <summary>The stamp of the latest change here or above (a canvas compares it to see that its place moved).</summary>
    internal long NewestStamp()
    {
        long newest = changedAt;
        for (var p = parent; p is not null; p = p.parent)
        {
            newest = Math.Max(newest, p.changedAt);
        }
        return newest;
    }

    private void NotifyChildrenChanged()
    {
        if (EngineHost.Current is not null && IsAttached)
        {
            foreach (var comp in gameObject.ComponentList)
            {
                if (comp is Behaviour { IsAwake: true } b)
                {
                    LifecycleSystem.SafeCall(b, static x => x.InvokeOnTransformChildrenChanged());
                }
            }
        }
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;
}
