using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Draws any texture (a render texture, a downloaded picture) over its rect with a UV rectangle.</summary>
public class RawImage : MaskableGraphic
{
    private Texture? textureValue;
    private Rect uvRectValue = new(0, 0, 1, 1);

    public Texture? texture
    {
        get => textureValue;
        set
        {
            if (textureValue != value)
            {
                textureValue = value;
                SetVerticesDirty();
                SetMaterialDirty();
            }
        }
    }

    /// <summary>The part of the texture shown, in UV space (origin bottom-left).</summary>
    public Rect uvRect
    {
        get => uvRectValue;
        set
        {
            if (uvRectValue != value)
            {
                uvRectValue = value;
                SetVerticesDirty();
            }
        }
    }

    public override Texture? mainTexture => textureValue;

    /// <summary>Sizes the rect to the shown part of the texture, in pixels.</summary>
    public override void SetNativeSize()
    {
        if (textureValue is not { } t)
        {
            return;
        }
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(t.Width * uvRectValue.width, t.Height * uvRectValue.height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        vh.AddQuad(rectTransform.rect, uvRectValue, color);
    }
}
