using Engine.Animation;
using Engine.Core;
using Engine.UI;

namespace Kestrune.UI.Culling;

/// <summary>
/// The root of a subtree that a <see cref="Culler"/> can switch off: culling stops its canvas renderers drawing and
/// disables its animation controllers without deactivating anything, so layout and item state stay as they are.
/// The subtree's components are collected once, when first culled after creation or <see cref="MakeDirty"/>, never
/// per frame: an item has no per-frame work of its own, so a long list standing still costs its items nothing.
/// </summary>
public class Cullable : Behaviour
{
    protected CanvasRenderer[] rdrs = [];
    protected Animator[] animators = [];
    protected Mask[] masks = [];
    protected Graphic[] graphics = [];
    protected RectTransform? _transform;
    protected Culler? currentCuller;
    protected bool culled;
    protected bool dirty = true;

    public bool IsCulled => culled;

    /// <summary>The culler the item is registered with, if any.</summary>
    public Culler? CurrentCuller => currentCuller;

    protected override void Start()
    {
        _transform = transform as RectTransform;
        FindCuller();
    }

    /// <summary>Unculls now and collects the subtree's components again before it is next culled.</summary>
    public void MakeDirty()
    {
        Cull(false);
        dirty = true;
    }

    /// <summary>Culls or unculls the item now.</summary>
    public void ForceCulling(bool value) => Cull(value);

    /// <summary>Collects the subtree's components now when they changed (culling does it itself when needed).</summary>
    public virtual void Update()
    {
        if (!dirty)
        {
            return;
        }
        Collect();
    }

    private void Collect()
    {
        graphics = GetComponentsInChildren<Graphic>(includeInactive: true);
        for (int i = 0; i < graphics.Length; i++)
        {
            // A graphic gets its canvas renderer when first drawn; make sure every one is there to be collected.
            _ = graphics[i].canvasRenderer;
        }
        rdrs = GetComponentsInChildren<CanvasRenderer>(includeInactive: true);
        animators = GetComponentsInChildren<Animator>(includeInactive: true);
        masks = GetComponentsInChildren<Mask>(includeInactive: true);
        FindCuller();
        dirty = false;
    }

    protected override void OnTransformParentChanged()
    {
        if (IsAwake)
        {
            FindCuller();
        }
    }

    protected override void OnDestroy() => currentCuller?.UnregisterCullable(this);

    internal void Cull(bool value)
    {
        if (value == culled)
        {
            return;
        }
        if (dirty)
        {
            Collect();
        }
        for (int i = 0; i < rdrs.Length; i++)
        {
            rdrs[i].cull = value;
        }
        if (!value)
        {
            for (int i = 0; i < graphics.Length; i++)
            {
                graphics[i].SetMaterialDirty();
            }
            for (int i = 0; i < masks.Length; i++)
            {
                // A mask switched off and on again rebuilds the stencil its children were culled out of.
                if (masks[i].isActiveAndEnabled)
                {
                    masks[i].enabled = false;
                    masks[i].enabled = true;
                }
            }
        }
        for (int i = 0; i < animators.Length; i++)
        {
            animators[i].enabled = !value;
        }
        if (transform is RectTransform rect)
        {
            rect.subtreeCulled = value;
        }
        culled = value;
        currentCuller?.OnItemCulled(this, value);
    }

    private void FindCuller()
    {
        var found = GetComponentInParent<Culler>();
        if (found == currentCuller)
        {
            return;
        }
        currentCuller?.UnregisterCullable(this);
        currentCuller = found;
        found?.RegisterCullable(this);
    }

    protected override void OnCloned(Component source)
    {
        rdrs = [];
        animators = [];
        masks = [];
        graphics = [];
        currentCuller = null;
        culled = false;
        dirty = true;
        if (transform is RectTransform rect)
        {
            rect.subtreeCulled = false;
        }
    }
}
