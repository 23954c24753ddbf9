using Engine.Scenes;
using Kestrune.Loading;

namespace Kestrune;

/// <summary>
/// Loads a built-in scene (a scene registered with the engine) by name, at once or asynchronously, additively or as the
/// single scene. An additive scene is unloaded when the operation is disposed, so the owner keeps the operation as long
/// as the scene should stay.
/// </summary>
public sealed class ResourcesLoadSceneOperation : LoadingOperation<Scene?>
{
    private string error = "";

    public ResourcesLoadSceneOperation(string sceneName, bool additive, bool async)
    {
        this.sceneName = sceneName ?? throw new ArgumentNullException(nameof(sceneName));
        this.additive = additive;
        this.async = async;
    }

    /// <summary>The engine's asynchronous load; null until started, and always in immediate mode.</summary>
    public SceneLoadOperation? sceneOperation { get; private set; }

    public string sceneName { get; }

    public bool additive { get; }

    public bool async { get; }

    /// <summary>The loaded scene, found by name after loading.</summary>
    public Scene? scene { get; private set; }

    public override float Progress => 1f;

    /// <summary>Done without a loaded scene: no load could be started, or the load failed.</summary>
    public override bool IsFaulted => error.Length > 0;

    public override string Error => error;

    public override Scene? Result => scene;

    protected override void Update()
    {
        var mode = additive ? LoadSceneMode.Additive : LoadSceneMode.Single;
        if (!async)
        {
            try
            {
                SceneManager.LoadScene(sceneName, mode);
                scene = SceneManager.GetSceneByName(sceneName);
            }
            catch (InvalidOperationException e)
            {
                error = $"Built-in scene \"{sceneName}\" cannot be loaded: {e.Message}";
            }
            Done = true;
            return;
        }
        if (sceneOperation is null)
        {
            if (!EngineSceneRegistered(sceneName))
            {
                error = $"Built-in scene \"{sceneName}\" cannot be loaded: no such scene is registered";
                Done = true;
                return;
            }
            sceneOperation = SceneManager.LoadSceneAsync(sceneName, mode);
        }
        if (!sceneOperation.isDone)
        {
            return;
        }
        if (sceneOperation.Error is { } failure)
        {
            error = $"Built-in scene \"{sceneName}\" cannot be loaded: {failure}";
        }
        else
        {
            scene = SceneManager.GetSceneByName(sceneName);
        }
        Done = true;
    }

    /// <summary>An additive scene that loaded is unloaded (asynchronously); a single scene stays.</summary>
    protected override void OnDisposing()
    {
        if (additive && !IsFaulted && Done && scene is { isLoaded: true })
        {
            SceneManager.UnloadSceneAsync(sceneName);
        }
    }

    private static bool EngineSceneRegistered(string name) => Engine.Hosting.EngineHost.RequireCurrent().Scenes.IsRegistered(name);
}
