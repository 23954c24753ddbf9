/*
 * Forwards static calls to the scene system of the current host and keeps no state of its own. The
 * host is looked up again on each call, so the same member can reach a different scene system once
 * the current host changes.
 */
using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>Process-wide view of the running host's scenes.</summary>
public static class SceneManager
{
    private static SceneSystem Scenes => EngineHost.RequireCurrent().Scenes;

    public static Scene GetActiveScene() => Scenes.activeScene;
    public static bool SetActiveScene(Scene scene) => Scenes.SetActiveScene(scene);
    public static Scene? GetSceneByName(string name) => Scenes.GetSceneByName(name);
    public static int sceneCount => Scenes.LoadedScenes.Count;
    public static Scene GetSceneAt(int index) => Scenes.LoadedScenes[index];
    public static void Register(string name, Action<Scene> builder) => Scenes.Register(name, builder);
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadScene(name, mode);
    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Scenes.LoadSceneAsync(name, mode);
    public static SceneLoadOperation UnloadSceneAsync(string name) => Scenes.UnloadSceneAsync(name);
    public static SceneLoadOperation UnloadSceneAsync(Scene scene) => Scenes.UnloadSceneAsync(scene);
    public static void MoveGameObjectToScene(Core.GameObject go, Scene scene) => Scenes.MoveGameObjectToScene(go, scene);

    /// <summary>
    /// A handler is stored on the scene system that is current when it is added. Removing it has an
    /// effect only while that same system is current.
    /// </summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded
    {
        add => Scenes.sceneLoaded += value;
        remove => Scenes.sceneLoaded -= value;
    }

    public static event Action<Scene>? sceneUnloaded
    {
        add => Scenes.sceneUnloaded += value;
        remove => Scenes.sceneUnloaded -= value;
    }
}
