using Engine.Hosting;
using Engine.Scenes;
using Kestrune.Loading;

namespace Kestrune.AssetBundles;

/// <summary>Base of the scene loads from archives; its result is the open scene of the load.</summary>
public abstract class AssetBundleLoadLevelOperation : LoadingOperation<Scene?>
{
    protected AssetBundleLoadLevelOperation(AssetBundleLoadManager loadManager, string assetBundleName, string levelName, bool additive, bool async, float priority)
    {
        this.loadManager = loadManager ?? throw new ArgumentNullException(nameof(loadManager));
        this.assetBundleName = assetBundleName ?? throw new ArgumentNullException(nameof(assetBundleName));
        this.levelName = levelName ?? throw new ArgumentNullException(nameof(levelName));
        this.additive = additive;
        this.async = async;
        SetPriority(priority);
    }

    /// <summary>The catalogue.</summary>
    protected AssetBundleLoadManager loadManager { get; }

    /// <summary>The archive's base name.</summary>
    public string assetBundleName { get; }

    /// <summary>The scene's name.</summary>
    public string levelName { get; }

    /// <summary>Added to the open scenes rather than replacing them.</summary>
    public bool additive { get; }

    /// <summary>Loaded through the engine's asynchronous scene load.</summary>
    public bool async { get; }

    /// <summary>The name the scene is registered and opened under (see the native operation).</summary>
    protected virtual string OpenedSceneName => levelName;

    /// <summary>The open scene of this load, or null.</summary>
    public override Scene? Result => EngineHost.RequireCurrent().Scenes.GetSceneByName(OpenedSceneName);
}
