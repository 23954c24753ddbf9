using Engine.Scenes;
using Kestrune.Loading;

namespace Kestrune.AssetBundles;

/// <summary>
/// The client's asset source: one asset, all assets of an archive, or a scene, by path. Every operation is handed back
/// unstarted; the caller steps or runs it and gives it back with <see cref="ILoadingOperation.DisposeOperation"/>
/// when done with what it loaded.
/// </summary>
public interface IAssetLoader
{
    /// <summary>The asset named <paramref name="assetName"/> (empty: the archive's main asset) of the archive at <paramref name="assetPath"/>.</summary>
    ILoadingOperation<T?> LoadAssetAsync<T>(string assetPath, string assetName, float priority)
        where T : class;

    /// <summary>Every asset of the archive at <paramref name="assetPath"/>, in stored order.</summary>
    ILoadingOperation<object[]?> LoadAllAssetAsync(string assetPath, float priority);

    /// <summary>A scene of the archive at <paramref name="scenePath"/>, loaded at once when the archive is open.</summary>
    ILoadingOperation<Scene?> LoadScene(string scenePath, string sceneName, bool additive, int priority);

    /// <summary>A scene of the archive at <paramref name="scenePath"/>, loaded through the engine's asynchronous scene load.</summary>
    ILoadingOperation<Scene?> LoadSceneAsync(string scenePath, string sceneName, bool additive, int priority);
}
