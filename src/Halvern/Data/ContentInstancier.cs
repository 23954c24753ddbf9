using Engine.Core;
using Kestrune.AssetBundles;
using Kestrune.Loading;

namespace Halvern.Data;

/// <summary>The content layer's entry: the asset source everything loads from, and instances of scene-object templates.</summary>
public static class ContentInstancier
{
    /// <summary>The process-wide asset source; the intro sets it to the start-up's loader before any content is asked for.</summary>
    public static IAssetLoader? loader { get; set; }

    /// <summary>
    /// Loads the template at <paramref name="path"/> and makes one instance of it, handed to <paramref name="callback"/>
    /// (null when the load failed). The returned operation is already running.
    /// </summary>
    public static ILoadingOperation<GameObject?> GetInstance(string path, Action<GameObject?>? callback = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var source = loader ?? throw new InvalidOperationException($"content '{path}' was asked for before the asset source was set");
        var load = source.LoadAssetAsync<GameObject>(path, string.Empty, 1f);
        load.Then(template => callback?.Invoke(template is null ? null : Instance(template)), _ => callback?.Invoke(null));
        load.Run();
        return load;
    }

    // The builder hands over a fresh object made for this load, which is the one instance.
    private static GameObject Instance(GameObject template) => template;
}
