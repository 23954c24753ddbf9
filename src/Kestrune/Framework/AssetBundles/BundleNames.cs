using Engine.Assets;

namespace Kestrune.AssetBundles;

/// <summary>Checks of the archive names and digests that come from the archive lists, before they reach a path or an address.</summary>
internal static class BundleNames
{
    /// <summary>Why an archive name is refused (rooted, "..", backslashes, empty segments...), or null when it is fine.</summary>
    public static string? Check(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "the archive name is empty";
        }
        if (name.Contains('\\', StringComparison.Ordinal))
        {
            return $"archive name '{name}' holds a backslash";
        }
        if (name.StartsWith('/') || Path.IsPathRooted(name))
        {
            return $"archive name '{name}' is rooted";
        }
        var problem = ArchiveFormat.CheckName(name);
        return problem is null ? null : $"archive name '{name}' is refused: {problem}";
    }

    /// <summary>True for 32 hexadecimal digits of either case, the only digest form accepted.</summary>
    public static bool IsDigest(string? text)
    {
        if (text is null || text.Length != 32)
        {
            return false;
        }
        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The native name: the part before the first dot.</summary>
    public static string NativeName(string name)
    {
        var dot = name.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? name : name[..dot];
    }
}
