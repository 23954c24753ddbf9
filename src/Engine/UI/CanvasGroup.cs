using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Alpha and interaction settings for everything below an object. Nested groups multiply their alpha and combine
/// their flags (a child can't be interactable or block raycasts if a group above says no), unless a group ignores
/// the groups above it.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alphaValue = 1f;

    public float alpha
    {
        get => alphaValue;
        set
        {
            float clamped = Math.Clamp(value, 0f, 1f);
            if (clamped != alphaValue)
            {
                alphaValue = clamped;
                UISystem.Changed(this);
            }
        }
    }

    protected override void OnEnable() => UISystem.TreesChanged();

    protected override void OnDisable() => UISystem.TreesChanged();

    /// <summary>Whether the selectables below accept input; a change shows at once on their tints.</summary>
    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (value == interactableValue)
            {
                return;
            }
            interactableValue = value;
            RefreshSelectables();
        }
    }

    private bool interactableValue = true;
    private bool ignoreParentGroupsValue;

    // A selectable works its tint out when its own state moves; a group that blocks a window and lets it go again
    // would otherwise leave the disabled tint on every control that was touched meanwhile.
    private void RefreshSelectables()
    {
        // A lobby page flips its group at every swipe: the walk borrows one list rather than making an array.
        var found = spareSelectables ?? new List<Selectable>();
        spareSelectables = null;
        gameObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (var selectable in found)
        {
            selectable.RefreshState();
        }
        found.Clear();
        spareSelectables = found;
    }

    [ThreadStatic]
    private static List<Selectable>? spareSelectables;

    /// <summary>Whether the graphics below can be hit by raycasts.</summary>
    public bool blocksRaycasts { get; set; } = true;

    /// <summary>Stops the groups above from affecting this one and what is below it.</summary>
    public bool ignoreParentGroups
    {
        get => ignoreParentGroupsValue;
        set
        {
            if (value != ignoreParentGroupsValue)
            {
                ignoreParentGroupsValue = value;
                UISystem.Changed(this);
                RefreshSelectables();
            }
        }
    }

    /// <summary>Combined interactability of the enabled groups at and above <paramref name="t"/>.</summary>
    public static bool AllowsInteraction(Transform t) => Combine(t, static g => g.interactable);

    /// <summary>Combined raycast blocking of the enabled groups at and above <paramref name="t"/>.</summary>
    public static bool AllowsRaycasts(Transform t) => Combine(t, static g => g.blocksRaycasts);

    /// <summary>Alpha of the enabled groups at and above <paramref name="t"/>, multiplied.</summary>
    public static float CombinedAlpha(Transform t)
    {
        float a = 1f;
        for (Transform? p = t; p is not null; p = p.parent)
        {
            foreach (var comp in p.gameObject.ComponentList)
            {
                if (comp is CanvasGroup g && g.isActiveAndEnabled)
                {
                    a *= g.alpha;
                    if (g.ignoreParentGroups)
                    {
                        return a;
                    }
                }
            }
        }
        return a;
    }

    private static bool Combine(Transform t, Func<CanvasGroup, bool> flag)
    {
        for (Transform? p = t; p is not null; p = p.parent)
        {
            foreach (var comp in p.gameObject.ComponentList)
            {
                if (comp is CanvasGroup g && g.isActiveAndEnabled)
                {
                    if (!flag(g))
                    {
                        return false;
                    }
                    if (g.ignoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }
        return true;
    }
}
