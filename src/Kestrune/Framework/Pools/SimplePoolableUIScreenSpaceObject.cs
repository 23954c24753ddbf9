using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Kestrune.Pool;

/// <summary>
/// A pooled sprite object shown inside an interface: its sprites follow the combined alpha of the canvas groups above
/// it (looked up again whenever it is re-parented), and their sorting order can be set in one call. Renderers are
/// cached at first need; alpha is pushed only when the combined value changes.
/// </summary>
public class SimplePoolableUIScreenSpaceObject : SimplePoolableObject
{
    private Renderer[]? renderers;
    private List<CanvasGroup>? parentGroups;
    private float lastAlpha;

    /// <summary>Returns a marked object, then follows the alpha of the canvas groups above.</summary>
    public override void LateUpdate()
    {
        base.LateUpdate();
        if (parentGroups is null)
        {
            return;
        }
        float alpha = 1f;
        for (int i = 0; i < parentGroups.Count; i++)
        {
            var g = parentGroups[i];
            if (IsAlive(g))
            {
                alpha *= g.alpha;
            }
        }
        if (alpha != lastAlpha)
        {
            SetAlpha(alpha);
            lastAlpha = alpha;
        }
    }

    /// <summary>Sets the alpha of every cached sprite renderer, keeping its colour.</summary>
    public void SetAlpha(float alpha)
    {
        foreach (var r in Renderers())
        {
            if (r is SpriteRenderer sprite && IsAlive(sprite))
            {
                var c = sprite.color;
                sprite.color = new Color(c.r, c.g, c.b, alpha);
            }
        }
    }

    /// <summary>Sets the sorting order of every cached renderer.</summary>
    public void SetRenderingDepth(int depth)
    {
        foreach (var r in Renderers())
        {
            if (IsAlive(r))
            {
                r.sortingOrder = depth;
            }
        }
    }

    protected override void OnTransformParentChanged()
    {
        parentGroups ??= new List<CanvasGroup>();
        parentGroups.Clear();
        for (var p = transform.parent; p is not null; p = p.parent)
        {
            p.gameObject.GetComponents(parentGroups);
        }
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        renderers = null;
        parentGroups = null;
        lastAlpha = 0f;
    }

    private Renderer[] Renderers() => renderers ??= GetComponentsInChildren<Renderer>(includeInactive: false);
}
