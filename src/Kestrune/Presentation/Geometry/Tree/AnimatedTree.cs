using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Timing;
using Kestrune.Rendering;

namespace Kestrune.Geometry.Tree;

/// <summary>
/// A sprite tree that sways in the wind: its sprite cut into a fine mesh whose float vertex colours carry the tree's
/// world position (the bending pivot) and each vertex's bend weight times the current wind effect.
/// </summary>
public class AnimatedTree : Behaviour, IUpdate
{
    private const float Density = 0.5f;
    private static readonly HostState<Dictionary<int, Material>> cache = new(() => new Dictionary<int, Material>());

    public Sprite? sprite;
    public float effect = 1f;
    public Mesh? treeMesh;
    private MeshFilter? _meshFilter;
    private MeshRenderer? _renderer;
    private Color[] datas = Array.Empty<Color>();
    private Color[] baseData = Array.Empty<Color>();
    private float timeOffset = float.NaN;

    /// <summary>Tree materials by the instance id of their texture; process-wide, fresh with each engine host.</summary>
    public static Dictionary<int, Material> materials => cache.Value;

    public MeshFilter Filter => _meshFilter ??= GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();

    public MeshRenderer MeshRenderer => _renderer ??= GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();

    /// <summary>Deactivates the tree and gives its mesh, built around its world position, with the material of its sprite.</summary>
    public Mesh Bake(out Material? mat)
    {
        gameObject.SetActive(false);
        mat = GetMaterial(sprite);
        return GetSpriteMesh(sprite ?? throw new InvalidOperationException($"tree '{name}' has no sprite to bake"), transform.position);
    }

    public void ClearBaking() => gameObject.SetActive(true);

    /// <summary>Updates the wind effect and writes the tree's wind data into <paramref name="colors"/>[start, end).</summary>
    public void SetEffect(Color[] colors, int startIndex, int endIndex)
    {
        ApplyForce();
        var p = transform.position;
        for (int i = startIndex; i < endIndex; i++)
        {
            colors[i] = new Color(p.X, p.Y, p.Z, colors[i].a * effect);
        }
    }

    protected override void Start()
    {
        MeshRenderer.sharedMaterial = GetMaterial(sprite);
        if (treeMesh is null && sprite is not null)
        {
            // A tree placed without a prepared mesh cuts its sprite now.
            treeMesh = GetSpriteMesh(sprite, transform.position);
        }
        baseData = treeMesh?.colors ?? Array.Empty<Color>();
        datas = new Color[baseData.Length];
        if (WindController.instance is { } wind)
        {
            timeOffset = wind.GetTimeOfffset(transform.position);
        }
    }

    public void Update()
    {
        ApplyForce();
        if (treeMesh is not null)
        {
            var p = transform.position;
            for (int i = 0; i < datas.Length; i++)
            {
                datas[i] = new Color(p.X, p.Y, p.Z, baseData[i].a * effect);
            }
            treeMesh.SetColors(datas.AsSpan());
        }
        Filter.sharedMesh = treeMesh;
    }

    private void ApplyForce()
    {
        if (WindController.instance is not { } wind)
        {
            effect = 1f;
            return;
        }
        if (float.IsNaN(timeOffset))
        {
            timeOffset = wind.GetTimeOfffset(transform.position);
        }
        effect = WindController.GetEffectAtTime(Time.time + timeOffset);
    }

    private static Material? GetMaterial(Sprite? sprite)
    {
        if (sprite is null)
        {
            return null;
        }
        var all = materials;
        if (all.TryGetValue(sprite.texture.Id, out var cached))
        {
            return cached;
        }
        var mat = new Material("Sprites/Tree") { mainTexture = sprite.texture };
        mat.SetTexture("_AlphaTex", sprite.associatedAlphaSplitTexture);
        all[sprite.texture.Id] = mat;
        return mat;
    }

    /// <summary>The sprite's rectangle cut on the multiples of 0.5 sprite units, each vertex coloured with the pivot and its bend weight.</summary>
    public static Mesh GetSpriteMesh(Sprite sprite, Vector3 worldPivot)
    {
        var corners = sprite.vertices;
        var uvs = sprite.uv;
        var vMin = corners[0];
        var vMax = corners[0];
        foreach (var c in corners)
        {
            vMin = Vector2.Min(vMin, c);
            vMax = Vector2.Max(vMax, c);
        }
        var uvMin = uvs[0];
        var uvMax = uvs[0];
        foreach (var u in uvs)
        {
            uvMin = Vector2.Min(uvMin, u);
            uvMax = Vector2.Max(uvMax, u);
        }
        var vertices = new List<Vector3>();
        var texCoords = new List<Vector2>();
        var colors = new List<Color>();
        var tris = new List<int>();
        var size = vMax - vMin;
        for (float x = vMin.X; x < vMax.X;)
        {
            float dx = GetNextModulo(x, Density, vMax.X);
            for (float y = vMin.Y; y < vMax.Y;)
            {
                float dy = GetNextModulo(y, Density, vMax.Y);
                int b = vertices.Count;
                foreach (var v in new[] { new Vector2(x, y), new Vector2(x, y + dy), new Vector2(x + dx, y + dy), new Vector2(x + dx, y) })
                {
                    vertices.Add(new Vector3(v, 0f));
                    texCoords.Add(uvMin + new Vector2(
                        size.X > 0f ? (uvMax.X - uvMin.X) * (v.X - vMin.X) / size.X : 0f,
                        size.Y > 0f ? (uvMax.Y - uvMin.Y) * (v.Y - vMin.Y) / size.Y : 0f));
                    // The bend weight is the height as a share of the sprite's top; a sprite with no height above its pivot does not bend.
                    colors.Add(new Color(worldPivot.X, worldPivot.Y, worldPivot.Z, vMax.Y > 0f ? v.Y / vMax.Y : 0f));
                }
                tris.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
                y += dy;
            }
            x += dx;
        }
        var mesh = new Mesh($"{sprite.name} tree");
        mesh.SetVertices(vertices);
        mesh.SetUVs(0, texCoords);
        mesh.colors = colors.ToArray();
        mesh.SetTriangles(tris, 0);
        return mesh;
    }

    /// <summary>The step from <paramref name="x"/> to the next multiple of <paramref name="density"/>, or to <paramref name="max"/> when that is nearer.</summary>
    public static float GetNextModulo(float x, float density, float max)
    {
        float d = density == 0f ? 1f : MathF.Abs(density);
        float a = x % d;
        // A remainder within float noise of a multiple counts as on it, so no sliver of a step is made.
        if (MathF.Abs(a) < 1e-5f || MathF.Abs(MathF.Abs(a) - d) < 1e-5f)
        {
            a = 0f;
        }
        float r = max - x;
        if (r > 0f && r < d)
        {
            return r;
        }
        if (a == 0f)
        {
            return d;
        }
        return x < 0f ? -a : d - a;
    }
}
