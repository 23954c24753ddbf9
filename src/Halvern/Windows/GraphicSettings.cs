using Engine.Storage;
using Kestrune.AssetBundles;

namespace Halvern.Windows;

/// <summary>The graphic settings the archive layer reads.</summary>
public static class GraphicSettings
{
    /// <summary>The stored preference naming the archive variant.</summary>
    public const string BundleVariantPreference = "BUNDLE_VARIANT";

    /// <summary>
    /// The archive variant: the stored "BUNDLE_VARIANT" when it names a known variant, otherwise "default" in an HD
    /// build (the build's "bundlevariant" is "default") and "sd" in any other. Reads the store each call; never fails.
    /// </summary>
    public static string GetBundleVariant()
    {
        var stored = PlayerPrefs.HasKey(BundleVariantPreference) ? PlayerPrefs.GetString(BundleVariantPreference) : null;
        string? built;
        try
        {
            built = Kestrune.Util.System.GetMetaData("bundlevariant");
        }
        catch (Exception e) when (e is IOException or FormatException or InvalidOperationException)
        {
            built = null;
        }
        return BundleVariant.Choose(stored, built == BundleVariant.Default);
    }
}
