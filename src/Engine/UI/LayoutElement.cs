/*
 * Stores layout sizes for one object and asks for a layout rebuild when they may have changed.
 * Property setters, enabling and disabling all go through SetDirty, which hands the RectTransform
 * to LayoutRebuilder.
 */
using Engine.Core;

namespace Engine.UI;

/// <summary>Overrides the layout sizes of its object (priority 1, above graphics); -1 leaves a size to the others.</summary>
public class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    private bool ignore;
    private float minW = -1, minH = -1, prefW = -1, prefH = -1, flexW = -1, flexH = -1;
    private int priority = 1;

    /// <summary>
    /// Setters request a rebuild even when the assigned value is the same.
    /// </summary>
    public bool ignoreLayout { get => ignore; set { ignore = value; SetDirty(); } }
    public float minWidth { get => minW; set { minW = value; SetDirty(); } }
    public float minHeight { get => minH; set { minH = value; SetDirty(); } }
    public float preferredWidth { get => prefW; set { prefW = value; SetDirty(); } }
    public float preferredHeight { get => prefH; set { prefH = value; SetDirty(); } }
    public float flexibleWidth { get => flexW; set { flexW = value; SetDirty(); } }
    public float flexibleHeight { get => flexH; set { flexH = value; SetDirty(); } }
    public int layoutPriority { get => priority; set { priority = value; SetDirty(); } }

    /// <summary>
    /// Empty, like its vertical twin, because the sizes are assigned directly and need no
    /// calculation.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    private void SetDirty()
    {
        // Does nothing while unattached or without a RectTransform; the value is still stored.
        if (IsAttached && transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }
}
