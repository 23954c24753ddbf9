/*
 * Takes the place of the asset source in tests: each asset request is noted in Asked and answered
 * with a pending ControlledLoad, which the test later finds through Last and finishes. Scene loads
 * are refused with an exception.
 */
using Engine.Scenes;
using Kestrune.AssetBundles;
using Kestrune.Loading;

namespace Halvern.Tests.Content;

/// <summary>An asset source whose loads finish only when the test finishes them; it records every load asked for.</summary>
public sealed class ControlledLoader : IAssetLoader
{
    public List<ILoadingOperation> Loads { get; } = new();

    public List<(string Path, float Priority)> Asked { get; } = new();

    /// <summary>
    /// Gives the newest load of the path and throws when there is none. T must be the type the
    /// request used, since a load asked for as object is not a ControlledLoad of GameObject.
    /// </summary>
    public ControlledLoad<T?> Last<T>(string path)
        where T : class => Loads.OfType<ControlledLoad<T?>>().Last(l => l.Path == path);

    public ILoadingOperation<T?> LoadAssetAsync<T>(string assetPath, string assetName, float priority)
        where T : class
    {
        Asked.Add((assetPath, priority));
        var load = new ControlledLoad<T?>(assetPath);
        Loads.Add(load);
        return load;
    }

    public ILoadingOperation<object[]?> LoadAllAssetAsync(string assetPath, float priority)
    {
        Asked.Add((assetPath, priority));
        var load = new ControlledLoad<object[]?>(assetPath);
        Loads.Add(load);
        return load;
    }

    public ILoadingOperation<Scene?> LoadScene(string scenePath, string sceneName, bool additive, int priority) => throw new NotSupportedException();

    public ILoadingOperation<Scene?> LoadSceneAsync(string scenePath, string sceneName, bool additive, int priority) => throw new NotSupportedException();
}
