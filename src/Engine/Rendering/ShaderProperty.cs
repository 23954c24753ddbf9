using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>One property value: floats and colours live in <see cref="vector"/> (a float in x).</summary>
public readonly struct ShaderProperty
{
    public ShaderProperty(int id, ShaderPropertyKind kind, Vector4 vector, Matrix4 matrix, Texture? texture)
    {
        this.id = id;
        this.kind = kind;
        this.vector = vector;
        this.matrix = matrix;
        this.texture = texture;
    }

    public readonly int id;
    public readonly ShaderPropertyKind kind;
    public readonly Vector4 vector;
    public readonly Matrix4 matrix;
    public readonly Texture? texture;

    public string name => Shader.IdToName(id);
}
