using Kestrune.Loading;

namespace Kestrune.AssetBundles;

/// <summary>Base of the loads of every asset of an archive.</summary>
public abstract class AssetBundleLoadAllAssetOperation : LoadingOperation<object[]?>
{
    protected AssetBundleLoadAllAssetOperation(AssetBundleLoadManager loadManager, string assetBundleName, float priority)
    {
        this.loadManager = loadManager ?? throw new ArgumentNullException(nameof(loadManager));
        this.assetBundleName = assetBundleName ?? throw new ArgumentNullException(nameof(assetBundleName));
        SetPriority(priority);
    }

    /// <summary>The catalogue.</summary>
    protected AssetBundleLoadManager loadManager { get; }

    /// <summary>The archive's base name.</summary>
    public string assetBundleName { get; }
}
