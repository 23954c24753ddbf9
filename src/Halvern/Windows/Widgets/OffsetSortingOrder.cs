using Engine.Core;
using Engine.UI;

/// <summary>Draws its own canvas <see cref="offset"/> orders above the nearest canvas over its parent.</summary>
public sealed class OffsetSortingOrder : Behaviour
{
    public int offset;

    protected override void OnEnable() => Apply();

    protected override void Start() => Apply();

    private void Apply()
    {
        var own = GetComponent<Canvas>();
        if (own is null)
        {
            return;
        }
        var above = transform.parent?.gameObject.GetComponentInParent<Canvas>();
        own.overrideSorting = true;
        own.sortingOrder = (above?.sortingOrder ?? 0) + offset;
    }
}
