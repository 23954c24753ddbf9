using System.Numerics;
using Engine.Diagnostics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// How a batch is shaded: a shader, its keywords and its properties. "_MainTex" and "_Color" are
/// <see cref="mainTexture"/> and <see cref="color"/>. Null on a batch means the default unlit sprite shader.
/// </summary>
public class Material
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> scaleOffsetIds = new(StringComparer.Ordinal);

    private static readonly int mainTexId = Shader.PropertyToID("_MainTex");
    private static readonly int colorId = Shader.PropertyToID("_Color");
    private static readonly int mainTexStId = Shader.PropertyToID("_MainTex_ST");
    private static int nextId;

    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private string[]? keywordArray;

    /// <summary>A material of the shader with that name; an unknown name is reported and drawn as a plain sprite.</summary>
    public Material(string shaderName)
    {
        ShaderName = shaderName;
        Id = Interlocked.Increment(ref nextId);
        shader = Shader.Find(shaderName) ?? Unknown(shaderName);
        color = Color.white;
    }

    public Material(Shader shader)
        : this(shader.name)
    {
    }

    /// <summary>A copy of another material: shader, keywords and every property.</summary>
    public Material(Material source)
        : this(source.ShaderName)
    {
        Name = source.Name;
        Properties.CopyFrom(source.Properties);
        foreach (var k in source.keywords)
        {
            keywords.Add(k);
        }
        renderQueue = source.renderQueue;
    }

    public int Id { get; }
    public string ShaderName { get; }
    public Shader shader { get; }
    public string Name { get; set; } = "";

    public string name
    {
        get => Name;
        set => Name = value;
    }

    public int renderQueue { get; set; } = 3000;

    /// <summary>The properties set on this material.</summary>
    public ShaderPropertySet Properties { get; } = new();

    /// <summary>Bumped whenever a property or keyword changes.</summary>
    public int Version => Properties.Version + keywordVersion;

    /// <summary>Bumped whenever the keywords change (renderers pick shader variants by it).</summary>
    public int KeywordsVersion => keywordVersion;

    private int keywordVersion;

    public Color color
    {
        get => Properties.TryGet(colorId, out var p) ? p.vector : Color.white;
        set => Properties.SetVector(colorId, value);
    }

    public Texture? mainTexture
    {
        get => Properties.GetTexture(mainTexId);
        set => Properties.SetTexture(mainTexId, value);
    }

    /// <summary>UV offset of the main texture (x, y of "_MainTex_ST" is the scale, z, w the offset).</summary>
    public Vector2 mainTextureOffset
    {
        get => Properties.TryGet(mainTexStId, out var p) ? new Vector2(p.vector.Z, p.vector.W) : Vector2.Zero;
        set
        {
            var s = mainTextureScale;
            Properties.SetVector(mainTexStId, new Vector4(s.X, s.Y, value.X, value.Y));
        }
    }

    public Vector2 mainTextureScale
    {
        get => Properties.TryGet(mainTexStId, out var p) ? new Vector2(p.vector.X, p.vector.Y) : Vector2.One;
        set
        {
            var o = mainTextureOffset;
            Properties.SetVector(mainTexStId, new Vector4(value.X, value.Y, o.X, o.Y));
        }
    }

    public string[] shaderKeywords
    {
        get => keywordArray ??= keywords.OrderBy(k => k, StringComparer.Ordinal).ToArray();
        set
        {
            keywords.Clear();
            foreach (var k in value)
            {
                keywords.Add(k);
            }
            KeywordsChanged();
        }
    }

    public void EnableKeyword(string keyword)
    {
        if (keywords.Add(keyword))
        {
            KeywordsChanged();
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword))
        {
            KeywordsChanged();
        }
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public bool HasProperty(string name) => Properties.Has(Shader.PropertyToID(name));

    public bool HasProperty(int id) => Properties.Has(id);

    public void SetFloat(string name, float value) => Properties.SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);

    public void SetInt(string name, int value) => SetFloat(name, value);

    public void SetVector(string name, Vector4 value) => Properties.SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value) => Properties.SetVector(id, value);

    public void SetColor(string name, Color value) => Properties.SetVector(Shader.PropertyToID(name), value);

    public void SetColor(int id, Color value) => Properties.SetVector(id, value);

    public void SetMatrix(string name, Matrix4 value) => Properties.SetMatrix(Shader.PropertyToID(name), value);

    public void SetTexture(string name, Texture? value) => Properties.SetTexture(Shader.PropertyToID(name), value);

    public void SetTexture(int id, Texture? value) => Properties.SetTexture(id, value);

    public float GetFloat(string name) => Properties.GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int id) => Properties.GetFloat(id);

    public Vector4 GetVector(string name) => Properties.GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int id) => Properties.GetVector(id);

    public Color GetColor(int id) => Properties.GetVector(id);

    public Color GetColor(string name) => Properties.GetVector(Shader.PropertyToID(name));

    public Matrix4 GetMatrix(string name) => Properties.GetMatrix(Shader.PropertyToID(name));

    public Texture? GetTexture(string name) => Properties.GetTexture(Shader.PropertyToID(name));

    public Texture? GetTexture(int id) => Properties.GetTexture(id);

    /// <summary>UV offset of a texture property (z, w of its "_ST" vector; scrolling lines and clouds).</summary>
    public void SetTextureOffset(string textureName, Vector2 offset)
    {
        var st = GetTextureScaleOffset(textureName);
        Properties.SetVector(ScaleOffsetId(textureName), new Vector4(st.X, st.Y, offset.X, offset.Y));
    }

    public Vector2 GetTextureOffset(string textureName)
    {
        var st = GetTextureScaleOffset(textureName);
        return new Vector2(st.Z, st.W);
    }

    /// <summary>Takes every property and keyword of <paramref name="other"/>, keeping this material's shader.</summary>
    public void CopyPropertiesFromMaterial(Material other)
    {
        Properties.CopyFrom(other.Properties);
        shaderKeywords = other.shaderKeywords;
    }

    public override string ToString() => $"Material '{Name}' ({ShaderName})";

    private Vector4 GetTextureScaleOffset(string textureName) =>
        Properties.TryGet(ScaleOffsetId(textureName), out var p) ? p.vector : new Vector4(1, 1, 0, 0);

    // A texture's "_ST" property id by its name, so a texture scrolled every frame builds no name string.
    private static int ScaleOffsetId(string textureName) => scaleOffsetIds.GetOrAdd(textureName, static n => Shader.PropertyToID(n + "_ST"));

    private void KeywordsChanged()
    {
        keywordArray = null;
        keywordVersion++;
    }

    private static Shader Unknown(string shaderName)
    {
        Log.Warning($"no shader named '{shaderName}'; the material draws as a plain sprite");
        return Shader.CreateUnknown(shaderName);
    }
}
