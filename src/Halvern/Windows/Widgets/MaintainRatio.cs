using Engine.Core;

/// <summary>Keeps its rectangle's width at height x <see cref="ratio"/> whenever the height changes.</summary>
public sealed class MaintainRatio : Behaviour
{
    public float ratio = 1f;
    private RectTransform? rect;
    private float lastHeight = float.NaN;

    protected override void Awake() => rect = gameObject.rectTransform;

    protected override void OnRectTransformDimensionsChange()
    {
        if (rect is null || rect.rect.height == lastHeight)
        {
            return;
        }
        lastHeight = rect.rect.height;
        rect.SetSizeWithCurrentAnchors(0, lastHeight * ratio);
    }
}
