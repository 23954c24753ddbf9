namespace Kestrune.AssetBundles;

/// <summary>The quality variants archives are built in, and the choice between a stored preference and the build's default.</summary>
public static class BundleVariant
{
    /// <summary>The full-quality variant.</summary>
    public const string Default = "default";

    /// <summary>The reduced-quality variant (pictures halved).</summary>
    public const string Sd = "sd";

    /// <summary>True for "default" and "sd".</summary>
    public static bool IsKnown(string? variant) => variant is Default or Sd;

    /// <summary>
    /// The stored preference when it names a known variant; otherwise (absent, empty or anything else, which would make
    /// every archive name miss) the build's own variant.
    /// </summary>
    public static string Choose(string? stored, bool hdBuild) => IsKnown(stored) ? stored! : hdBuild ? Default : Sd;
}
