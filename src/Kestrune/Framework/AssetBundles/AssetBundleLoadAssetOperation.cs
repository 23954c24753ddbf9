using Kestrune.Loading;

namespace Kestrune.AssetBundles;

/// <summary>Base of the loads of one asset of type <typeparamref name="T"/> from an archive.</summary>
public abstract class AssetBundleLoadAssetOperation<T> : LoadingOperation<T?>
    where T : class
{
    protected AssetBundleLoadAssetOperation(AssetBundleLoadManager loadManager, string assetBundleName, string assetName, float priority)
    {
        this.loadManager = loadManager ?? throw new ArgumentNullException(nameof(loadManager));
        this.assetBundleName = assetBundleName ?? throw new ArgumentNullException(nameof(assetBundleName));
        this.assetName = assetName ?? "";
        SetPriority(priority);
    }

    /// <summary>The catalogue.</summary>
    protected AssetBundleLoadManager loadManager { get; }

    /// <summary>The archive's base name.</summary>
    public string assetBundleName { get; }

    /// <summary>The asset's name; empty for the archive's main asset.</summary>
    public string assetName { get; }
}
