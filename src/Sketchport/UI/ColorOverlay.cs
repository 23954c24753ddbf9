using Engine.Mathematics;
using Engine.UI;

namespace Sketchport.UI;

/// <summary>Tints a UI element: every vertex takes the effect colour, alpha included, while the effect is active and enabled.</summary>
public sealed class ColorOverlay : BaseMeshEffect
{
    public Color m_EffectColor = new(0f, 0f, 0f, 0.5f);

    private readonly List<UIVertex> stream = new();

    /// <summary>The tint; writing it rebuilds the element's vertices.</summary>
    public Color effectColor
    {
        get => m_EffectColor;
        set
        {
            m_EffectColor = value;
            graphic?.SetVerticesDirty();
        }
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        if (!isActiveAndEnabled)
        {
            return;
        }
        vh.GetUIVertexStream(stream);
        Color32 color = m_EffectColor;
        for (int i = 0; i < stream.Count; i++)
        {
            var v = stream[i];
            v.color = color;
            stream[i] = v;
        }
        vh.Clear();
        vh.AddUIVertexTriangleStream(stream);
    }
}
