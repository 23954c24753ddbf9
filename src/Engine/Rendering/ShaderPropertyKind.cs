namespace Engine.Rendering;

/// <summary>The kinds of values a material, a property block or the globals hold for a shader.</summary>
public enum ShaderPropertyKind
{
    None,
    Float,
    Vector,
    Matrix,
    Texture,
}
