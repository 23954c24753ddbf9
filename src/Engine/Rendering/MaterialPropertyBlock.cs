/*
 * Holds shader property values for one renderer in a single ShaderPropertySet, and every setter
 * and getter here forwards to that set. Overloads taking a name first turn it into an id with
 * Shader.PropertyToID and then do what the id overloads do, so code that sets a value each frame
 * can look the id up once and pass it. Integers go in as floats and colours as vectors.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Properties given to one renderer over its shared material (an outline colour per unit) without making a material
/// per renderer. A renderer copies the block when it is set, as the engine it stands in for does.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal ShaderPropertySet Set { get; } = new();

    public bool isEmpty => Set.Count == 0;

    public ReadOnlySpan<ShaderProperty> Properties => Set.Items;

    public int Version => Set.Version;

    public void Clear() => Set.Clear();

    public void SetFloat(string name, float value) => Set.SetFloat(Shader.PropertyToID(name), value);

    public void SetFloat(int id, float value) => Set.SetFloat(id, value);

    /// <summary>
    /// The value is widened to float, which is exact only up to 16777216 in size; 16777217 is
    /// stored as 16777216. Read it back with GetFloat.
    /// </summary>
    public void SetInt(string name, int value) => Set.SetFloat(Shader.PropertyToID(name), value);

    public void SetVector(string name, Vector4 value) => Set.SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value) => Set.SetVector(id, value);

    /// <summary>
    /// Converts the colour to a Vector4 and takes the same path as SetVector, so GetColor is
    /// GetVector with the conversion reversed.
    /// </summary>
    public void SetColor(string name, Color value) => Set.SetVector(Shader.PropertyToID(name), value);

    public void SetColor(int id, Color value) => Set.SetVector(id, value);

    public void SetMatrix(string name, Matrix4 value) => Set.SetMatrix(Shader.PropertyToID(name), value);

    public void SetTexture(string name, Texture? value) => Set.SetTexture(Shader.PropertyToID(name), value);

    public void SetTexture(int id, Texture? value) => Set.SetTexture(id, value);

    public float GetFloat(string name) => Set.GetFloat(Shader.PropertyToID(name));

    public float GetFloat(int id) => Set.GetFloat(id);

    public Vector4 GetVector(string name) => Set.GetVector(Shader.PropertyToID(name));

    public Vector4 GetVector(int id) => Set.GetVector(id);

    public Color GetColor(string name) => Set.GetVector(Shader.PropertyToID(name));

    public Color GetColor(int id) => Set.GetVector(id);

    public Matrix4 GetMatrix(string name) => Set.GetMatrix(Shader.PropertyToID(name));

    public Texture? GetTexture(string name) => Set.GetTexture(Shader.PropertyToID(name));

    public Texture? GetTexture(int id) => Set.GetTexture(id);

    public bool HasProperty(string name) => Set.Has(Shader.PropertyToID(name));

    public bool HasProperty(int id) => Set.Has(id);
}
