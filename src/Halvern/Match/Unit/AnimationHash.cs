namespace Halvern.Unit;

/// <summary>Marks a configuration field of a unit sprite with the state path it configures ("Main.Idle").</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AnimationHash : Attribute
{
    private readonly int hash;

    public AnimationHash(string path)
    {
        Path = path;
        hash = Of(path);
    }

    public string Path { get; }

    public int Hash => hash;

    /// <summary>The path's hash (FNV-1a over its characters): stable across runs, unlike the string's own hash.</summary>
    public static int Of(string path)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in path)
            {
                h = (h ^ c) * 16777619;
            }
            return (int)h;
        }
    }
}
