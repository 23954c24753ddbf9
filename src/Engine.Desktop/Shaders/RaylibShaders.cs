using System.Numerics;
using Engine.Diagnostics;
using Engine.Rendering;
using Raylib_cs;
using Material = Engine.Rendering.Material;
using Shader = Raylib_cs.Shader;

namespace Engine.Desktop.Shaders;

/// <summary>
/// Compiles the engine's named shaders for raylib, one variant per keyword set, and sets a batch's uniforms from the
/// global properties, then its material's, then its property block's (later ones win). Uniform locations are looked
/// up once per variant and property (raylib's string calls allocate), so a steady frame allocates nothing.
/// </summary>
internal sealed class RaylibShaders : IDisposable
{
    private readonly Dictionary<(string Name, string Keywords), Variant?> variants = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material, KeywordKeyBox> keywordKeys = new();
    private readonly Func<Engine.Rendering.Texture, uint> textureId;

    // Texture units past 0 (the main texture's) handed to sampler properties by the current Apply.
    private int nextUnit;
    private static readonly int alphaTexId = Engine.Rendering.Shader.PropertyToID("_AlphaTex");
    private static readonly int hasAlphaTexId = Engine.Rendering.Shader.PropertyToID("_HasAlphaTex");
    private static readonly int screenHeightId = Engine.Rendering.Shader.PropertyToID("_ScreenHeight");

    public RaylibShaders(Func<Engine.Rendering.Texture, uint> textureId) => this.textureId = textureId;

    /// <summary>The compiled shader for a batch's material, or null when raylib's default shader draws it.</summary>
    public Variant? Find(Material? material)
    {
        if (material is null || ShaderSources.For(material.ShaderName) is not { } source)
        {
            return null;
        }
        var keywords = KeywordKey(material);
        if (variants.TryGetValue((material.ShaderName, keywords), out var v))
        {
            return v;
        }
        v = Compile(material.ShaderName, keywords, source.Vertex, source.Fragment);
        variants[(material.ShaderName, keywords)] = v;
        return v;
    }

    /// <summary>Sets every uniform the variant has from globals, material and block.</summary>
    public void Apply(Variant v, Material material, MaterialPropertyBlock? block, float screenHeight)
    {
        nextUnit = 1;
        Set(v, Engine.Rendering.Shader.Globals.Items);
        Set(v, material.Properties.Items);
        if (block is not null)
        {
            Set(v, block.Properties);
        }
        bool hasAlpha = (block?.GetTexture(alphaTexId) ?? material.GetTexture(alphaTexId)) is not null;
        SetFloat(v, hasAlphaTexId, hasAlpha ? 1f : 0f);
        SetFloat(v, screenHeightId, screenHeight);
    }

    private void Set(Variant v, ReadOnlySpan<ShaderProperty> properties)
    {
        foreach (ref readonly var p in properties)
        {
            int loc = v.Location(p.id);
            if (loc < 0)
            {
                continue;
            }
            switch (p.kind)
            {
                case ShaderPropertyKind.Float:
                    SetFloat(v, p.id, p.vector.X);
                    break;
                case ShaderPropertyKind.Vector:
                    unsafe
                    {
                        var vec = p.vector;
                        Raylib.SetShaderValue(v.Shader, loc, &vec, ShaderUniformDataType.Vec4);
                    }
                    break;
                case ShaderPropertyKind.Matrix:
                    // Raylib uploads row-major data transposed into GL's column order: hand it the column-vector form.
                    Raylib.SetShaderValueMatrix(v.Shader, loc, Matrix4x4.Transpose(p.matrix.RowMajor));
                    break;
                case ShaderPropertyKind.Texture:
                    if (p.texture is { } t)
                    {
                        BindSampler(v, loc, t);
                    }
                    break;
            }
        }
    }

    /// <summary>Binds a sampler's texture to a unit of its own; an upload binds and unbinds on the current unit, so it goes to unit 0.</summary>
    private unsafe void BindSampler(Variant v, int loc, Engine.Rendering.Texture t)
    {
        Rlgl.ActiveTextureSlot(0);
        uint id = textureId(t);
        int unit = nextUnit++;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(id);
        Rlgl.ActiveTextureSlot(0);
        Raylib.SetShaderValue(v.Shader, loc, &unit, ShaderUniformDataType.Int);
    }

    private static unsafe void SetFloat(Variant v, int id, float value)
    {
        int loc = v.Location(id);
        if (loc >= 0)
        {
            Raylib.SetShaderValue(v.Shader, loc, &value, ShaderUniformDataType.Float);
        }
    }

    private string KeywordKey(Material m)
    {
        // The key is kept per material and rebuilt only when its keywords change, so drawing allocates nothing.
        var box = keywordKeys.GetOrCreateValue(m);
        if (box.Key is null || box.Version != m.KeywordsVersion)
        {
            box.Key = string.Join(' ', m.shaderKeywords);
            box.Version = m.KeywordsVersion;
        }
        return box.Key;
    }

    private static Variant? Compile(string name, string keywords, string vertex, string fragment)
    {
        var defines = string.Concat(keywords.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(k => $"#define {k}\n"));
        var fs = fragment.Replace("#version 330\n", "#version 330\n" + defines, StringComparison.Ordinal);
        var shader = Raylib.LoadShaderFromMemory(vertex, fs);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"shader '{name}' ({(keywords.Length == 0 ? "no keywords" : keywords)}) did not compile; it draws with the default shader");
            return null;
        }
        return new Variant(shader);
    }

    public void Dispose()
    {
        foreach (var v in variants.Values)
        {
            if (v is not null)
            {
                Raylib.UnloadShader(v.Shader);
            }
        }
        variants.Clear();
    }

    private sealed class KeywordKeyBox
    {
        public string? Key;
        public int Version;
    }

    /// <summary>One compiled keyword variant and its uniform locations by property id.</summary>
    internal sealed class Variant
    {
        private readonly Dictionary<int, int> locations = new();

        public Variant(Shader shader) => Shader = shader;

        public Shader Shader { get; }

        public int Location(int propertyId)
        {
            if (!locations.TryGetValue(propertyId, out int loc))
            {
                loc = Raylib.GetShaderLocation(Shader, Engine.Rendering.Shader.IdToName(propertyId));
                locations[propertyId] = loc;
            }
            return loc;
        }
    }
}
