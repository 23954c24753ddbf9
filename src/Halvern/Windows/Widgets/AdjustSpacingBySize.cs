/*
 * Recomputes a grid's horizontal spacing at most once a frame: enabling, reparenting and transform
 * changes only set a dirty flag, and LateUpdate does the work and clears it.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

/// <summary>Widens a grid's horizontal spacing on wide screens: spacing.x + factor x (width - referentialWidth) / columns.</summary>
public sealed class AdjustSpacingBySize : Behaviour, ILateUpdate
{
    public bool useParent;
    public float referentialWidth = 1536f;
    public Vector2 spacing;
    public float factor = 0.75f;
    private RectTransform? rect;
    private GridLayoutGroup? grid;
    private bool dirty;

    /// <summary>The horizontal spacing for a rectangle of that width and that many columns.</summary>
    public static float SpacingFor(float width, float baseSpacing, float referentialWidth, float factor, int columns) =>
        baseSpacing + (factor * ((width - referentialWidth) / Math.Max(1, columns)));

    protected override void OnEnable()
    {
        rect = useParent ? transform.parent as RectTransform : gameObject.rectTransform;
        grid = GetComponent<GridLayoutGroup>();
        dirty = true;
    }

    protected override void OnTransformParentChanged()
    {
        if (useParent)
        {
            rect = transform.parent as RectTransform;
        }
        dirty = true;
    }

    public void OnTransformChanged() => dirty = true;

    public void LateUpdate()
    {
        // Without a rectangle or grid the flag stays set, so the work waits for a later frame.
        if (!dirty || rect is null || grid is null)
        {
            return;
        }
        // Starts from the spacing field, not the grid's current value, so repeats don't add up:
        // width 1936, 4 columns and spacing.X 10 give 10 + 0.75 x 400 / 4 = 85.
        grid.spacing = new Vector2(SpacingFor(rect.rect.width, spacing.X, referentialWidth, factor, grid.constraintCount), spacing.Y);
        dirty = false;
    }
}
