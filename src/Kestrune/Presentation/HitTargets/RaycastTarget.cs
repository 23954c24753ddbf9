using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Kestrune.UI;

/// <summary>
/// An invisible hit area found by the nearest <see cref="TargetRaycaster"/> above it. With
/// <see cref="ensureMinSize"/> it is at least <see cref="MIN_SIZE"/> units in each direction, so small controls stay
/// easy to touch: a child "rectHelper" of the enlarged size, centred on the element's origin, is hit-tested instead.
/// Only drawn areas (with a drawing depth) are hit.
/// </summary>
public class RaycastTarget : Behaviour
{
    public const int MIN_SIZE = 120;

    public bool ensureMinSize = true;

    private TargetRaycaster? m_Raycaster;
    private CanvasRenderer? m_CanvasRender;
    private RectTransform? m_RectTransform;
    private int m_depth = -1;

    // Shared by every target: the test runs within one raycast on the main thread.
    private static readonly List<Component> components = new();

    /// <summary>The absolute drawing depth at the last raycast; -1 when not drawn.</summary>
    public int depth => m_depth;

    public CanvasRenderer? canvasRenderer => m_CanvasRender ??= GetComponent<CanvasRenderer>();

    /// <summary>The module the target is registered with, if any.</summary>
    public TargetRaycaster? raycaster => m_Raycaster;

    /// <summary>The rectangle hit tests use: the element's own, or its enlarged helper.</summary>
    public RectTransform rectTransform => m_RectTransform ??= HitRect();

    /// <summary>Refreshes <see cref="depth"/> from the canvas renderer.</summary>
    public void CacheDepth() => m_depth = canvasRenderer?.absoluteDepth ?? -1;

    /// <summary>
    /// Whether the raycast filters at and above the target (canvas groups, masks) accept <paramref name="screenPoint"/>;
    /// the walk stops after the first canvas that overrides sorting.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!isActiveAndEnabled)
        {
            return false;
        }
        bool ignoreGroups = false;
        for (var t = transform; t is not null; t = t.parent)
        {
            components.Clear();
            t.gameObject.GetComponents(components);
            bool stop = false;
            try
            {
                for (int i = 0; i < components.Count; i++)
                {
                    var comp = components[i];
                    if (comp is Canvas { isActiveAndEnabled: true, overrideSorting: true })
                    {
                        stop = true;
                    }
                    if (comp is CanvasGroup group)
                    {
                        if (!group.isActiveAndEnabled || ignoreGroups)
                        {
                            continue;
                        }
                        if (!group.blocksRaycasts)
                        {
                            return false;
                        }
                        ignoreGroups = group.ignoreParentGroups;
                        continue;
                    }
                    if (comp is ICanvasRaycastFilter filter && comp is not Behaviour { isActiveAndEnabled: false } && !filter.IsRaycastLocationValid(screenPoint, eventCamera))
                    {
                        return false;
                    }
                }
            }
            finally
            {
                components.Clear();
            }
            if (stop)
            {
                break;
            }
        }
        return true;
    }

    protected override void OnEnable() => Register(FindRaycaster());

    protected override void OnDisable() => Unregister();

    protected override void OnBeforeTransformParentChanged() => Unregister();

    protected override void OnTransformParentChanged()
    {
        m_Raycaster = null;
        if (isActiveAndEnabled)
        {
            Register(FindRaycaster());
        }
    }

    protected override void OnCanvasHierarchyChanged()
    {
        var old = m_Raycaster;
        m_Raycaster = null;
        if (!isActiveAndEnabled)
        {
            return;
        }
        var found = FindRaycaster();
        if (found == old)
        {
            m_Raycaster = old;
            return;
        }
        old?.Remove(this);
        Register(found);
    }

    private TargetRaycaster? FindRaycaster() => GetComponentInParent<TargetRaycaster>();

    private void Register(TargetRaycaster? found)
    {
        m_Raycaster = found;
        found?.Add(this);
    }

    private void Unregister()
    {
        m_Raycaster?.Remove(this);
        m_Raycaster = null;
    }

    private RectTransform HitRect()
    {
        var own = transform as RectTransform ?? throw new InvalidOperationException($"hit area '{name}' needs a rect transform");
        var size = own.rect.size;
        if (!ensureMinSize || (size.X >= MIN_SIZE && size.Y >= MIN_SIZE))
        {
            return own;
        }
        var helper = new GameObject("rectHelper", rectTransform: true);
        var rt = (RectTransform)helper.transform;
        rt.SetParent(own, false);
        rt.SetAsLastSibling();
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(Math.Max(MIN_SIZE, size.X), Math.Max(MIN_SIZE, size.Y));
        rt.localScale = Vector3.One;
        rt.localRotation = Quaternion.Identity;
        rt.localPosition = Vector3.Zero;
        return rt;
    }

    protected override void OnCloned(Component source)
    {
        m_Raycaster = null;
        m_CanvasRender = null;
        m_RectTransform = null;
        m_depth = -1;
    }
}
