/*
 * Opens a scene whose builder is named by an archive, and keeps the archive operation in use for
 * as long as the scene needs it. Update waits for the archive, then StepScene settles the builder
 * name, checks that it is registered and loads the scene, either at once or through an engine
 * operation polled on later steps. Failures are collected as text in localError, from which
 * IsFaulted follows. Disposal does not simply give the archive back: it subscribes to scene events
 * where needed, and Release runs once the scene has gone or turns out not to be there.
 */
using Engine.Assets;
using Engine.Hosting;
using Engine.Scenes;
using Kestrune.Loading;

namespace Kestrune.AssetBundles;

/// <summary>
/// Loads a scene once its archive is open. Scenes are object trees built by code registered with the engine's scene
/// system; an archive may hold a text entry named after the scene whose text names the registered scene builder, and
/// without one the scene's own name is the registered name. The archive stays in use until the scene is unloaded.
/// </summary>
public sealed class AssetBundleLoadLevelNativeOperation : AssetBundleLoadLevelOperation
{
    private readonly AssetBundleLoadingOperation loadingOperation;
    private SceneLoadOperation? sceneLoading;
    private bool sceneLoaded;
    private string localError = "";
    /// <summary>
    /// Starts as levelName and may be replaced by the text of the archive's scene entry.
    /// Registration, loading, the Result lookup and the event filters during disposal all use this
    /// name, so they must agree on it.
    /// </summary>
    private string sceneName;
    private bool released;

    public AssetBundleLoadLevelNativeOperation(AssetBundleLoadManager loadManager, string assetBundleName, string levelName, bool additive, bool async, float priority)
        : base(loadManager, assetBundleName, levelName, additive, async, priority)
    {
        sceneName = levelName;
        loadingOperation = loadManager.LoadFinalBundle(loadManager.GetFinalBundleName(assetBundleName), priority);
    }

    /// <summary>The shared archive operation.</summary>
    public AssetBundleLoadingOperation Loading => loadingOperation;

    protected override string OpenedSceneName => sceneName;

    /// <summary>
    /// An asynchronous load splits evenly between archive and scene: an open archive with the scene
    /// at 0.4 gives (1 + 0.4) * 0.5 = 0.7. A synchronous load has no scene progress to show, so it
    /// follows the archive alone until the scene is in.
    /// </summary>
    public override float Progress
    {
        get
        {
            if (sceneLoaded)
            {
                return 1f;
            }
            var archive = Math.Clamp(loadingOperation.Progress, 0f, 1f);
            if (!async)
            {
                return archive;
            }
            return (archive + (sceneLoading is null ? 0f : Math.Clamp(sceneLoading.progress, 0f, 1f))) * 0.5f;
        }
    }

    /// <summary>
    /// Once the scene is in, errors of the archive operation no longer count against this load.
    /// </summary>
    public override string Error => localError.Length != 0 ? localError : sceneLoaded ? "" : loadingOperation.Error;

    public override bool IsFaulted => Error.Length != 0;

    public override ILoadingOperation[] GetDependantOperations() => [loadingOperation];

    protected override void Update()
    {
        if (loadingOperation.MoveNext())
        {
            return;
        }
        // With sceneLoaded set, this block is skipped and the load ends. A synchronous load
        // therefore takes two steps after the archive opens: the first loads the scene and waits,
        // the second sets Done.
        if (!loadingOperation.IsCancelled && !loadingOperation.IsFaulted && !sceneLoaded && localError.Length == 0)
        {
            if (loadingOperation.Result is { } archive)
            {
                if (StepScene(archive))
                {
                    return;
                }
            }
            else
            {
                // The archive operation ended without fault or cancellation but left no archive,
                // so the load needs an error of its own to count as faulted.
                localError = "Failed to load bundle from operation " + loadingOperation.assetBundleName;
            }
        }
        Done = true;
    }

    /// <returns>True while this step must wait (a load started or running, or the scene just came in).</returns>
    private bool StepScene(AssetArchive archive)
    {
        var scenes = EngineHost.RequireCurrent().Scenes;
        var mode = additive ? LoadSceneMode.Additive : LoadSceneMode.Single;
        if (sceneLoading is null && !sceneLoaded)
        {
            // Must come before the registration check, because it can change sceneName.
            if (ResolveSceneName(archive) is { } problem)
            {
                localError = problem;
                return false;
            }
            if (!scenes.IsRegistered(sceneName))
            {
                localError = $"archive '{loadingOperation.assetBundleName}': scene '{levelName}' has no registered scene builder '{sceneName}'";
                return false;
            }
            if (!async)
            {
                try
                {
                    scenes.LoadScene(sceneName, mode);
                }
                catch (Exception e)
                {
                    localError = $"archive '{loadingOperation.assetBundleName}': scene '{levelName}' failed to load: {e.Message}";
                    return false;
                }
                sceneLoaded = true;
                return true;
            }
            // Keeping the operation makes later steps skip name resolution and the start of the
            // load, and go straight to polling.
            sceneLoading = scenes.LoadSceneAsync(sceneName, mode);
            return true;
        }
        if (!sceneLoading!.isDone)
        {
            return true;
        }
        // Read only after isDone, so a failed load is reported here and never marked as loaded.
        if (sceneLoading.Error is { } error)
        {
            localError = $"archive '{loadingOperation.assetBundleName}': {error}";
            return false;
        }
        if (!sceneLoaded)
        {
            sceneLoaded = true;
            return true;
        }
        return false;
    }

    /// <summary>Reads the scene entry, if any; the problem when it is unreadable.</summary>
    private string? ResolveSceneName(AssetArchive archive)
    {
        // A missing entry, or one of another kind, is no problem: null is returned and sceneName
        // keeps the level name.
        if (!archive.TryFind(levelName, out var entry) || entry.Kind != AssetKind.Text)
        {
            return null;
        }
        try
        {
            string named;
            // This read happens within the step itself, so it waits here while a worker decoding
            // from the same archive holds the lock.
            lock (archive)
            {
                named = archive.LoadText(entry.Name).Text.Trim();
            }
            if (named.Length == 0)
            {
                return $"archive '{loadingOperation.assetBundleName}': scene entry '{entry.Name}' names no scene builder";
            }
            // For example, level "Intro" with an entry text of " IntroBuilder " is registered,
            // loaded and later unloaded as "IntroBuilder".
            sceneName = named;
            return null;
        }
        catch (Exception e) when (e is AssetArchiveException or ObjectDisposedException or InvalidCastException)
        {
            return $"archive '{loadingOperation.assetBundleName}': scene entry '{entry.Name}' cannot be read: {e.Message}";
        }
    }

    protected override void OnDisposing()
    {
        // Current may be null here, unlike the host required for loading; with no scene system
        // there is nothing to unload, and the archive is released directly.
        var scenes = EngineHost.Current?.Scenes;
        var scene = scenes?.GetSceneByName(sceneName);
        if (scenes is null || scene is null || !scene.isLoaded)
        {
            if (additive && sceneLoading is { isDone: false } && scenes is not null)
            {
                // Still coming in: unload it as soon as it has, and release the archive when it goes.
                void OnLoaded(Scene loaded, LoadSceneMode _)
                {
                    // The event reports other scenes too, so the handler stays subscribed until
                    // the scene of this name arrives.
                    if (loaded.name != sceneName)
                    {
                        return;
                    }
                    scenes.sceneLoaded -= OnLoaded;
                    // Subscribes before the unload is requested, so that its event cannot be
                    // missed; the archive is released when it fires.
                    WaitForUnload(scenes);
                    scenes.UnloadSceneAsync(sceneName);
                }
                scenes.sceneLoaded += OnLoaded;
                sceneLoading.completed += op =>
                {
                    // A failed load leaves no scene to unload, so the handler is removed and the
                    // archive released here.
                    if (op.Error is not null)
                    {
                        scenes.sceneLoaded -= OnLoaded;
                        Release();
                    }
                };
                return;
            }
            Release();
            return;
        }
        WaitForUnload(scenes);
        if (additive)
        {
            scenes.UnloadSceneAsync(sceneName);
        }
        // A scene that replaced the others stays; its archive goes when a later scene change unloads it.
    }

    private void WaitForUnload(SceneSystem scenes)
    {
        void OnUnloaded(Scene unloaded)
        {
            if (unloaded.name != sceneName)
            {
                return;
            }
            scenes.sceneUnloaded -= OnUnloaded;
            Release();
        }
        scenes.sceneUnloaded += OnUnloaded;
    }

    private void Release()
    {
        // Several event handlers and direct paths lead here, and the archive operation is
        // use-counted: giving it back twice would take away a use that belongs to another load.
        if (released)
        {
            return;
        }
        released = true;
        loadingOperation.DisposeOperation();
    }
}
