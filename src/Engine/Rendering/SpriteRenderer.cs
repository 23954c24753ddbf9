using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Draws a sprite as a quad in the plane of its transform.</summary>
public class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    public bool flipX { get; set; }
    public bool flipY { get; set; }

    public override void Emit(in RenderContext context)
    {
        var s = sprite;
        if (s is null)
        {
            return;
        }
        var size = s.worldSize;
        var min = -s.pivot * size;
        var max = min + size;
        var m = transform.localToWorldMatrix;
        var bl = context.ToScreen(m.MultiplyPoint3x4(new Vector3(min.X, min.Y, 0)));
        var tl = context.ToScreen(m.MultiplyPoint3x4(new Vector3(min.X, max.Y, 0)));
        var tr = context.ToScreen(m.MultiplyPoint3x4(new Vector3(max.X, max.Y, 0)));
        var br = context.ToScreen(m.MultiplyPoint3x4(new Vector3(max.X, min.Y, 0)));
        var uv = s.uvRect;
        if (flipX)
        {
            uv = new Rect(uv.xMax, uv.y, -uv.width, uv.height);
        }
        if (flipY)
        {
            uv = new Rect(uv.x, uv.yMax, uv.width, -uv.height);
        }
        context.List.AddQuad(s.texture, sharedMaterial, bl, tl, tr, br, uv, color);
    }
}
