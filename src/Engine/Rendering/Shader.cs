using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// A shader known by name. The engine knows the shaders the desktop layer implements (and their features the CPU side
/// must honour, such as facing the camera); <see cref="Find"/> gives null for any other name. Also the registry of
/// property ids and the global properties and keywords every material sees.
/// </summary>
public sealed class Shader
{
    /// <summary>The shaders the desktop layer draws with; other names can be added with <see cref="Register"/>.</summary>
    public static readonly string[] BuiltInNames =
    {
        "Sprites/Default", "UI/Default", "UI/Fast-Default", "UI/Mask", "Unlit/Texture", "Unlit/Color", "Unlit/Transparent",
        "Sprites/Billboard", "Sprites/Tree", "Sprites/_ShadowRenderer", "Hidden/BlurAndFlares", "Custom/AreaOverlay",
        ShadowReceiverName,
    };

    /// <summary>
    /// Draws texture times vertex colour, darkened where "_ShadowTex" (a screen-sized shadow texture, coverage in its
    /// alpha) covers the fragment's screen position, by "_Color" (1 minus the shadow colour); "_Color" is no tint here.
    /// </summary>
    public const string ShadowReceiverName = "Sprites/ShadowReceiver";

    private static readonly Dictionary<string, Shader> shaders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    private static readonly List<string> names = new();
    private static readonly ShaderPropertySet globals = new();
    private static readonly HashSet<string> globalKeywords = new(StringComparer.Ordinal);

    static Shader() => RegisterBuiltIns();

    private Shader(string name, bool facesCamera)
    {
        this.name = name;
        this.facesCamera = facesCamera;
        tintsWithColor = !string.Equals(name, ShadowReceiverName, StringComparison.Ordinal);
    }

    public string name { get; }

    /// <summary>Quads drawn with this shader turn to face the camera (billboards).</summary>
    public bool facesCamera { get; }

    public bool isSupported => true;

    /// <summary>Whether the material's "_Color" tints what it draws (the shadow receiver uses it for the shadow instead).</summary>
    public bool tintsWithColor { get; }

    /// <summary>The global properties, for renderers.</summary>
    public static ShaderPropertySet Globals => globals;

    /// <summary>The shader with that name, or null when the engine does not know it.</summary>
    public static Shader? Find(string name) => shaders.TryGetValue(name, out var s) ? s : null;

    /// <summary>Makes a shader known by name (the desktop layer must draw it; unknown ones draw as sprites).</summary>
    public static Shader Register(string name, bool facesCamera = false)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new ArgumentException("a shader needs a name", nameof(name));
        }
        if (!shaders.TryGetValue(name, out var s))
        {
            s = new Shader(name, facesCamera);
            shaders[name] = s;
        }
        return s;
    }

    /// <summary>A shader for a name the engine does not know, not added to the registry.</summary>
    internal static Shader CreateUnknown(string name) => new(name, false);

    /// <summary>A stable id for a property name, the same for the life of the process.</summary>
    public static int PropertyToID(string name)
    {
        if (!ids.TryGetValue(name, out int id))
        {
            id = names.Count + 1;
            ids[name] = id;
            names.Add(name);
        }
        return id;
    }

    public static string IdToName(int id) => id >= 1 && id <= names.Count ? names[id - 1] : "";

    public static void SetGlobalFloat(string name, float value) => globals.SetFloat(PropertyToID(name), value);

    public static void SetGlobalFloat(int id, float value) => globals.SetFloat(id, value);

    public static void SetGlobalVector(string name, Vector4 value) => globals.SetVector(PropertyToID(name), value);

    public static void SetGlobalColor(string name, Color value) => globals.SetVector(PropertyToID(name), value);

    public static void SetGlobalMatrix(string name, Matrix4 value) => globals.SetMatrix(PropertyToID(name), value);

    public static void SetGlobalMatrix(int id, Matrix4 value) => globals.SetMatrix(id, value);

    public static void SetGlobalTexture(string name, Texture? value) => globals.SetTexture(PropertyToID(name), value);

    public static float GetGlobalFloat(string name) => globals.GetFloat(PropertyToID(name));

    public static Vector4 GetGlobalVector(string name) => globals.GetVector(PropertyToID(name));

    /// <summary>The global matrix, identity when never set.</summary>
    public static Matrix4 GetGlobalMatrix(string name) => globals.GetMatrix(PropertyToID(name));

    public static Texture? GetGlobalTexture(string name) => globals.GetTexture(PropertyToID(name));

    public static void EnableKeyword(string keyword) => globalKeywords.Add(keyword);

    public static void DisableKeyword(string keyword) => globalKeywords.Remove(keyword);

    public static bool IsKeywordEnabled(string keyword) => globalKeywords.Contains(keyword);

    /// <summary>Forgets global properties, keywords and registered shaders (tests start from the built-ins).</summary>
    public static void ResetGlobals()
    {
        globals.Clear();
        globalKeywords.Clear();
        shaders.Clear();
        RegisterBuiltIns();
    }

    private static void RegisterBuiltIns()
    {
        foreach (var n in BuiltInNames)
        {
            Register(n, n == "Sprites/Billboard");
        }
    }

    public override string ToString() => $"Shader '{name}'";
}
