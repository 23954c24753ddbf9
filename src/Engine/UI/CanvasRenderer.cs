using Engine.Core;
using Engine.Mathematics;

namespace Engine.UI;

/// <summary>
/// The drawing state of a UI element beside its graphic: the cull flag (a culled element draws nothing and is not
/// hit), the tint applied over the graphic's vertex colours, and the element's absolute draw depth in its canvas.
/// Every graphic has one; it is added with the graphic's first use when missing.
/// </summary>
public sealed class CanvasRenderer : Component
{
    private Color colorValue = Color.white;

    public bool cull { get; set; }

    /// <summary>Index in the canvas's draw order in the last built frame; -1 when not drawn or without a graphic.</summary>
    public int absoluteDepth => GetComponent<Graphic>()?.depth ?? -1;

    public Color GetColor() => colorValue;

    public void SetColor(Color color) => colorValue = color;

    public float GetAlpha() => colorValue.a;

    public void SetAlpha(float alpha) => colorValue = new Color(colorValue.r, colorValue.g, colorValue.b, alpha);
}
