/*
 * Runs layout passes over trees of rects. Mark collects roots and RebuildQueued later hands the
 * active ones to Rebuild, which can also be called directly. Rebuild walks the tree four times:
 * Calculate then Control for widths, then the same pair for heights, so height calculations can
 * use widths already applied. IsRebuilding spans the four walks and turns away marks and nested
 * rebuilds. Both walks recurse and borrow their component lists from a shared pool.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Layout roots waiting to be rebuilt, and the rebuild itself: sizes are asked bottom up and set top down, widths
/// before heights. Marks made while a rebuild runs are ignored, since the rebuild is what moved those rects.
/// </summary>
internal sealed class LayoutQueue
{
    private readonly List<RectTransform> roots = new();
    /// <summary>
    /// Used as a stack: the first poolUsed lists belong to the Calculate and Control calls in
    /// progress, one per nesting level. It grows with the depth of the tree and its lists are
    /// reused by later walks.
    /// </summary>
    private readonly List<List<Component>> pool = new();
    private int poolUsed;

    public bool IsRebuilding { get; private set; }

    public int Pending => roots.Count;

    public void Mark(RectTransform root)
    {
        if (IsRebuilding || roots.Contains(root))
        {
            return;
        }
        roots.Add(root);
    }

    public void RebuildQueued()
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.IsDestroyed && r.gameObject.activeInHierarchy)
            {
                try
                {
                    Rebuild(r);
                }
                catch (Exception e)
                {
                    // One broken layout must not keep the other layouts and the frame from being built.
                    Engine.Diagnostics.Log.Exception(e, $"layout under '{r.name}' failed");
                }
            }
        }
        // Drops skipped and failed roots too; they are rebuilt again only after a new mark or a
        // direct call.
        roots.Clear();
    }

    public void Rebuild(RectTransform root)
    {
        // A rebuild requested from inside a layout callback returns without doing anything.
        if (IsRebuilding)
        {
            return;
        }
        IsRebuilding = true;
        try
        {
            Calculate(root, 0);
            Control(root, 0);
            Calculate(root, 1);
            Control(root, 1);
        }
        finally
        {
            IsRebuilding = false;
        }
    }

    private List<Component> Rent()
    {
        if (poolUsed == pool.Count)
        {
            pool.Add(new List<Component>(4));
        }
        var l = pool[poolUsed++];
        l.Clear();
        return l;
    }

    /// <summary>
    /// Gives back the list rented last, so a call must return its own list only after its nested
    /// calls have returned theirs.
    /// </summary>
    private void Return() => pool[--poolUsed].Clear();

    /// <summary>
    /// Components that aren't behaviours have no enabled state and count as live.
    /// </summary>
    private static bool Live(Component c) => c is not Behaviour b || b.isActiveAndEnabled;

    private void Calculate(RectTransform rect, int axis)
    {
        if (!rect.gameObject.activeInHierarchy)
        {
            return;
        }
        var list = Rent();
        bool group = false;
        foreach (var c in rect.gameObject.ComponentList)
        {
            if (c is ILayoutElement && Live(c))
            {
                list.Add(c);
            }
            if (c is ILayoutGroup && Live(c))
            {
                group = true;
            }
        }
        // A rect with neither a live element nor a live group ends the descent, so layouts below
        // it aren't calculated from this root.
        if (list.Count > 0 || group)
        {
            // Children go first because a group's own sizes may be built from theirs.
            foreach (var child in rect.ChildList)
            {
                if (child is RectTransform rt)
                {
                    Calculate(rt, axis);
                }
            }
            foreach (var c in list)
            {
                var e = (ILayoutElement)c;
                if (axis == 0)
                {
                    e.CalculateLayoutInputHorizontal();
                }
                else
                {
                    e.CalculateLayoutInputVertical();
                }
            }
        }
        Return();
    }

    private void Control(RectTransform rect, int axis)
    {
        if (!rect.gameObject.activeInHierarchy)
        {
            return;
        }
        var list = Rent();
        foreach (var c in rect.gameObject.ComponentList)
        {
            if (c is ILayoutController && Live(c))
            {
                list.Add(c);
            }
        }
        if (list.Count > 0)
        {
            // Self controllers run before the others, so a group on the same rect places its
            // children within the size already set.
            foreach (var c in list)
            {
                if (c is ILayoutSelfController s)
                {
                    Apply(s, axis);
                }
            }
            foreach (var c in list)
            {
                if (c is not ILayoutSelfController)
                {
                    Apply((ILayoutController)c, axis);
                }
            }
            // Children come last, since their own controllers need the size this rect's
            // controllers gave them.
            foreach (var child in rect.ChildList)
            {
                if (child is RectTransform rt)
                {
                    Control(rt, axis);
                }
            }
        }
        Return();
    }

    private static void Apply(ILayoutController c, int axis)
    {
        if (axis == 0)
        {
            c.SetLayoutHorizontal();
        }
        else
        {
            c.SetLayoutVertical();
        }
    }
}
