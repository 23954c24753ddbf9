using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>How a batch is shaded: a shader chosen by name, and its tint. Null on a batch means the default unlit shader.</summary>
public class Material
{
    private static int nextId;

    public Material(string shaderName)
    {
        ShaderName = shaderName;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string ShaderName { get; }
    public string Name { get; set; } = "";
    public Color color { get; set; } = Color.white;
    public Texture? mainTexture { get; set; }
}
