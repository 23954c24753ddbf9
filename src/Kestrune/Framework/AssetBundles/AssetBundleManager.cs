/*
 * Wraps each request in a new operation over the one catalogue it was given and keeps no record of
 * it, so two requests for the same asset yield two separate operations.
 */
using Engine.Scenes;
using Kestrune.Loading;

namespace Kestrune.AssetBundles;

/// <summary>The asset loader over the packaged archives. Archive paths are lower-cased; asset and scene names are used as given.</summary>
public sealed class AssetBundleManager : IAssetLoader
{
    public AssetBundleManager(AssetBundleLoadManager loadManager) => LoadManager = loadManager ?? throw new ArgumentNullException(nameof(loadManager));

    /// <summary>The catalogue.</summary>
    public AssetBundleLoadManager LoadManager { get; }

    /// <summary>
    /// Invariant casing gives the same archive path under every system culture. A null asset name
    /// becomes empty, which AssetConversion describes as the main asset.
    /// </summary>
    public ILoadingOperation<T?> LoadAssetAsync<T>(string assetPath, string assetName, float priority)
        where T : class =>
        new AssetBundleLoadAssetFromBundleOperation<T>(LoadManager, assetPath.ToLowerInvariant(), assetName ?? "", priority);

    public ILoadingOperation<object[]?> LoadAllAssetAsync(string assetPath, float priority) =>
        new AssetBundleLoadAllAssetNativeOperation(LoadManager, assetPath.ToLowerInvariant(), priority);

    public ILoadingOperation<Scene?> LoadScene(string scenePath, string sceneName, bool additive, int priority) =>
        new AssetBundleLoadLevelNativeOperation(LoadManager, scenePath.ToLowerInvariant(), sceneName, additive, false, priority);

    /// <summary>
    /// Differs from LoadScene only in passing true instead of false before the priority.
    /// </summary>
    public ILoadingOperation<Scene?> LoadSceneAsync(string scenePath, string sceneName, bool additive, int priority) =>
        new AssetBundleLoadLevelNativeOperation(LoadManager, scenePath.ToLowerInvariant(), sceneName, additive, true, priority);
}
