using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Draws a sprite as a quad in the plane of its transform, or facing the camera when its material's shader is a
/// billboard. The colour may exceed 1 to brighten: it reaches the vertices divided by its largest channel, with that
/// factor in the second UV set as (factor, 1) for the sprite shaders; (factor, 2) when <see cref="vertexTint"/> is set.
/// </summary>
public class SpriteRenderer : Renderer
{
    private static readonly int mainTexId = Shader.PropertyToID("_MainTex");

    public Sprite? sprite { get; set; }
    public Color color { get; set; } = Color.white;
    /// <summary>The side colour its vertices carry for the unit shaders (weight in alpha; clear for none).</summary>
    public Color32 teamColor { get; set; }

    /// <summary>
    /// Whether the unit shaders tint the picture by the colour's rgb (doubled: mid grey leaves it as it is) without the
    /// material's colour variant: a flash then changes vertices only, and the unit stays in its batch.
    /// </summary>
    public bool vertexTint { get; set; }

    public bool flipX { get; set; }
    public bool flipY { get; set; }

    /// <summary>The quad's box in world units (without billboarding).</summary>
    public Bounds bounds
    {
        get
        {
            if (sprite is not { } s)
            {
                return new Bounds(transform.position, Vector3.Zero);
            }
            var local = s.bounds;
            var m = transform.localToWorldMatrix;
            var b = new Bounds(m.MultiplyPoint3x4(local.min), Vector3.Zero);
            b.Encapsulate(m.MultiplyPoint3x4(local.max));
            b.Encapsulate(m.MultiplyPoint3x4(new Vector3(local.min.X, local.max.Y, 0)));
            b.Encapsulate(m.MultiplyPoint3x4(new Vector3(local.max.X, local.min.Y, 0)));
            return b;
        }
    }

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
        var mat = sharedMaterial;
        Vector2 bl, tl, tr, br;
        if (mat is { shader.facesCamera: true })
        {
            // Billboard: the quad keeps the object's position and scale but takes the camera's orientation.
            var centre = transform.position;
            var scale = transform.lossyScale;
            var rot = context.Camera.transform.rotation;
            var right = Vector3.Transform(Vector3.UnitX, rot) * scale.X;
            var up = Vector3.Transform(Vector3.UnitY, rot) * scale.Y;
            bl = context.ToScreen(centre + (right * min.X) + (up * min.Y));
            tl = context.ToScreen(centre + (right * min.X) + (up * max.Y));
            tr = context.ToScreen(centre + (right * max.X) + (up * max.Y));
            br = context.ToScreen(centre + (right * max.X) + (up * min.Y));
        }
        else
        {
            var toClip = context.LocalToClip(transform.localToWorldMatrix);
            bl = context.ToScreen(toClip, min.X, min.Y);
            tl = context.ToScreen(toClip, min.X, max.Y);
            tr = context.ToScreen(toClip, max.X, max.Y);
            br = context.ToScreen(toClip, max.X, min.Y);
        }
        var uv = s.uvRect;
        if (flipX)
        {
            uv = new Rect(uv.xMax, uv.y, -uv.width, uv.height);
        }
        if (flipY)
        {
            uv = new Rect(uv.x, uv.yMax, uv.width, -uv.height);
        }
        var block = PropertyBlock;
        var texture = block is not null && block.HasProperty(mainTexId) ? block.GetTexture(mainTexId) : s.texture;
        var c = color;
        float bright = MathF.Max(c.r, MathF.Max(c.g, c.b));
        var team = teamColor;
        bool tint = vertexTint;
        if (bright <= 1f)
        {
            context.List.AddQuad(texture, mat, block, bl, tl, tr, br, uv, c);
            if (team.a != 0 || tint)
            {
                foreach (ref var v in context.List.LastVertices(4))
                {
                    v.teamColor = team;
                    if (tint)
                    {
                        v.uv1 = new Vector2(1f, 2f);
                    }
                }
            }
            return;
        }
        var scaled = new Color(c.r / bright, c.g / bright, c.b / bright, c.a);
        context.List.AddQuad(texture, mat, block, bl, tl, tr, br, uv, scaled);
        foreach (ref var v in context.List.LastVertices(4))
        {
            v.uv1 = new Vector2(bright, tint ? 2f : 1f);
            v.teamColor = team;
        }
    }
}
