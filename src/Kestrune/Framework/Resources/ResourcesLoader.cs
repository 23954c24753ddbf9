using Engine.Scenes;
using Engine.Storage;
using Kestrune.AssetBundles;
using Kestrune.Loading;

namespace Kestrune;

/// <summary>
/// The asset source over the resources built into the application (<see cref="BuiltInResources"/>) instead of asset
/// archives. Priorities are ignored; scene paths are not used (built-in scenes are found by name). Nothing in the client
/// selects it: it lets screens and content run without archives.
/// </summary>
public sealed class ResourcesLoader : IAssetLoader
{
    private readonly DataFolder? folder;

    /// <param name="folder">The read-only data folder; the current one when null.</param>
    public ResourcesLoader(DataFolder? folder = null) => this.folder = folder;

    /// <summary>The resource at <paramref name="assetPath"/> and <paramref name="assetName"/> joined with "/".</summary>
    public ResourceLoadingOperation<T> LoadAssetAsync<T>(string assetPath, string assetName, float priority = 0f)
        where T : class
    {
        _ = priority;
        var path = BuiltInResources.Normalise(assetPath ?? "");
        var name = BuiltInResources.Normalise(assetName ?? "");
        var joined = path.Length == 0 ? name : name.Length == 0 ? path : path + "/" + name;
        return new ResourceLoadingOperation<T>(joined, folder);
    }

    public ResourcesLoadAllOperation LoadAllAssetAsync(string assetPath, float priority = 0f)
    {
        _ = priority;
        return new ResourcesLoadAllOperation(assetPath ?? "", folder);
    }

    /// <summary>Loads the scene in its first step.</summary>
    public ResourcesLoadSceneOperation LoadScene(string scenePath, string sceneName, bool additive, int priority = 0)
    {
        _ = scenePath;
        _ = priority;
        return new ResourcesLoadSceneOperation(sceneName, additive, async: false);
    }

    /// <summary>Loads the scene through the engine's asynchronous scene load.</summary>
    public ResourcesLoadSceneOperation LoadSceneAsync(string scenePath, string sceneName, bool additive, int priority = 0)
    {
        _ = scenePath;
        _ = priority;
        return new ResourcesLoadSceneOperation(sceneName, additive, async: true);
    }

    ILoadingOperation<T?> IAssetLoader.LoadAssetAsync<T>(string assetPath, string assetName, float priority)
        where T : class => LoadAssetAsync<T>(assetPath, assetName, priority);

    ILoadingOperation<object[]?> IAssetLoader.LoadAllAssetAsync(string assetPath, float priority) => LoadAllAssetAsync(assetPath, priority);

    ILoadingOperation<Scene?> IAssetLoader.LoadScene(string scenePath, string sceneName, bool additive, int priority) =>
        LoadScene(scenePath, sceneName, additive, priority);

    ILoadingOperation<Scene?> IAssetLoader.LoadSceneAsync(string scenePath, string sceneName, bool additive, int priority) =>
        LoadSceneAsync(scenePath, sceneName, additive, priority);
}
