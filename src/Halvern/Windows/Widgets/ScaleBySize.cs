using System.Numerics;
using Engine.Core;

/// <summary>Scales its object up on wide screens: factor x (width / referentialWidth - 1) + 1, whenever the rectangle changed.</summary>
public sealed class ScaleBySize : Behaviour, IUpdate
{
    public RectTransform? rect;
    public float referentialWidth = 1536f;
    public float factor = 0.75f;

    /// <summary>The scale a rectangle of that width gets.</summary>
    public static float ScaleFor(float width, float referentialWidth, float factor) => (factor * ((width / referentialWidth) - 1f)) + 1f;

    protected override void OnEnable() => rect ??= gameObject.rectTransform;

    public void Update()
    {
        if (rect is { hasChanged: true })
        {
            float s = ScaleFor(rect.rect.width, referentialWidth, factor);
            var scale = new Vector3(s, s, s);
            if (transform.localScale != scale)
            {
                transform.localScale = scale;
            }
        }
    }
}
