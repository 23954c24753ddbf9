using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Kestrune.Rendering.Shadow;

/// <summary>
/// The shadow of a sprite: its quad, skewed in its own plane, mirrored with the sprite, laid on the ground plane and
/// shrunk with height. Sprites are keyed by their texture's name, so one atlas is one draw.
/// </summary>
public class SpriteShadowRenderer : ShadowRenderer
{
    private static readonly HostState<Dictionary<Sprite, MeshData>> geometry = new(() => new Dictionary<Sprite, MeshData>());
    private static Matrix4 flipMatrix = Matrix4.identity;

    public float minHeight;
    public float maxHeight = 10f;
    public float minHeightScale = 1f;
    public float maxHeightScale = 0.1f;
    private SpriteRenderer? source;
    private Matrix4 skewFlip;
    private string? key;

    /// <summary>The sprite geometry cache; process-wide, fresh with each engine host.</summary>
    public static Dictionary<Sprite, MeshData> spriteGeo => geometry.Value;

    public override bool AlphaInRed => Source()?.sprite?.associatedAlphaSplitTexture is not null;

    protected override void Awake()
    {
        source = GetComponent<SpriteRenderer>();
        if (source is null)
        {
            enabled = false;
            return;
        }
        flipMatrix = Matrix4.Scale(new Vector3(-1f, 1f, 1f));
        base.Awake();
    }

    // The mirrored matrix follows the skew, also when the skew is set after creation.
    protected override void OnSkewChanged() => skewFlip = skewMatrix * flipMatrix;

    protected override void OnEnable()
    {
        if (source is not null)
        {
            base.OnEnable();
        }
    }

    protected override void OnDisable()
    {
        if (source is not null)
        {
            base.OnDisable();
        }
    }

    public override string GetKey() => key ??= GetAlpha()?.name ?? "none";

    public override Texture? GetAlpha()
    {
        var s = Source()?.sprite;
        return s is null ? null : s.associatedAlphaSplitTexture ?? s.texture;
    }

    public override MeshData? GetMeshData() => GetSpriteGeometry(Source()?.sprite);

    public override Matrix4 GetMatrix()
    {
        var r = Source();
        if (r is null)
        {
            return skewMatrix;
        }
        var l = r.transform.localToWorldMatrix;
        float h = l.GetPosition().Y;
        if (h > 0f)
        {
            l *= HeightScale(h, minHeight, maxHeight, minHeightScale, maxHeightScale);
            var t = l.GetPosition();
            l = WithTranslation(l, new Vector3(t.X, 0f, t.Z));
        }
        return l * (r.flipX ? skewFlip : skewMatrix);
    }

    /// <summary>The geometry of a sprite (its quad with z 0), built once per sprite.</summary>
    public static MeshData? GetSpriteGeometry(Sprite? sprite)
    {
        if (sprite is null)
        {
            return null;
        }
        var cache = spriteGeo;
        if (cache.TryGetValue(sprite, out var data))
        {
            return data;
        }
        var corners = sprite.vertices;
        var indices = sprite.triangles;
        data = new MeshData
        {
            vertices = corners.Select(v => new Vector3(v, 0f)).ToArray(),
            tris = indices.Select(i => (int)i).ToArray(),
            uv = sprite.uv,
        };
        cache[sprite] = data;
        return data;
    }

    /// <summary>Empties the sprite geometry cache.</summary>
    public static void Clear() => spriteGeo.Clear();

    private SpriteRenderer? Source() => source ??= GetComponent<SpriteRenderer>();
}
