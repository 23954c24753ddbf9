using Engine.Core;
using Engine.Hosting;

namespace Engine.UI;

/// <summary>Marks layouts for rebuilding before the next frame is drawn, or rebuilds one at once.</summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Marks the layout <paramref name="rect"/> belongs to: the topmost chain of layout groups above it, or the rect
    /// itself when it controls its own layout.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (EngineHost.Current is not { } host || rect.IsDestroyed)
        {
            return;
        }
        var queue = UISystem.For(host).layout;
        if (queue.IsRebuilding)
        {
            return;
        }
        var root = rect;
        while (root.parent is RectTransform p && HasGroup(p))
        {
            root = p;
        }
        if (root == rect && !HasController(rect))
        {
            return;
        }
        queue.Mark(root);
    }

    /// <summary>Rebuilds the layout under <paramref name="layoutRoot"/> now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot) =>
        UISystem.For(EngineHost.RequireCurrent()).layout.Rebuild(layoutRoot);

    private static bool HasGroup(RectTransform rt)
    {
        foreach (var c in rt.gameObject.ComponentList)
        {
            if (c is ILayoutGroup && c is Behaviour { isActiveAndEnabled: true })
            {
                return true;
            }
        }
        return false;
    }

    private static bool HasController(RectTransform rt)
    {
        foreach (var c in rt.gameObject.ComponentList)
        {
            if (c is ILayoutController && c is Behaviour { isActiveAndEnabled: true })
            {
                return true;
            }
        }
        return false;
    }
}
