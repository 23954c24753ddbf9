/*
 * Keeps the list of loaded scenes, the active scene that takes new root objects, and a separate
 * persistent scene outside that list. Immediate loads run straight through Load, while
 * asynchronous loads and unloads wait in a queue until StepAsync runs them through the same Load
 * and Unload. Each root is recorded twice, in its scene's Roots and in its own OwnerScene, and the
 * methods that add, move or remove roots change both together. The find methods walk the roots in
 * load order, with the persistent scene last.
 */
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Engine.Scenes;

/// <summary>
/// Loaded scenes, the scene builders registered by name, and the objects kept across loads. A scene is an object tree
/// built in code; every object of a scene is created before any creation hook of it runs.
/// </summary>
public sealed class SceneSystem
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly EngineHost host;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly List<SceneLoadOperation> pending = new();
    /// <summary>
    /// Never added to the loaded list, so a Single load does not unload it, GetSceneByName does not
    /// find it and SetActiveScene refuses it.
    /// </summary>
    private readonly Scene persistent;
    /// <summary>
    /// Goes up by one per scene and is never reset: the first empty scene gets 1, the next scene 2.
    /// The persistent scene's -1 stays outside this range.
    /// </summary>
    private int nextHandle = 1;

    internal SceneSystem(EngineHost host)
    {
        this.host = host;
        persistent = new Scene(PersistentSceneName, -1);
        activeScene = new Scene("Untitled", nextHandle++);
        loaded.Add(activeScene);
    }

    public Scene activeScene { get; private set; }

    /// <summary>Scene loads and unloads started and not yet finished.</summary>
    public int PendingOperations => pending.Count;

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public Scene PersistentScene => persistent;

    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;
    /// <summary>
    /// Raised by SetActiveScene after activeScene has been updated, with the old scene first.
    /// </summary>
    public event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>Registers the code that builds the scene named <paramref name="name"/>.</summary>
    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>
    /// When several loaded scenes share the name, the one loaded first is returned.
    /// </summary>
    public Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.name == name);

    /// <summary>
    /// Returns false and changes nothing for a scene that is not in the loaded list. Setting the
    /// scene that is already active returns true without raising the event.
    /// </summary>
    public bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || !loaded.Contains(scene))
        {
            return false;
        }
        var old = activeScene;
        activeScene = scene;
        if (old != scene)
        {
            activeSceneChanged?.Invoke(old, scene);
        }
        return true;
    }

    /// <summary>Loads at once.</summary>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.TryGetValue(name, out var builder))
        {
            throw new InvalidOperationException($"scene '{name}' is not registered");
        }
        return Load(name, builder, mode);
    }

    /// <summary>Loads on the next frame; the operation reports progress and done.</summary>
    public SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // The name is not checked here; an unregistered one shows up later as the operation's
        // Error, whereas LoadScene throws at once.
        var op = new SceneLoadOperation(name, mode, unload: false);
        pending.Add(op);
        return op;
    }

    /// <summary>Unloads on the next frame, destroying the scene's objects.</summary>
    public SceneLoadOperation UnloadSceneAsync(string name)
    {
        // The mode is only a filler, since StepAsync does not read it for an unload.
        var op = new SceneLoadOperation(name, LoadSceneMode.Additive, unload: true);
        pending.Add(op);
        return op;
    }

    /// <summary>
    /// Unloads <paramref name="scene"/> itself on the next frame, whatever other scene shares its name; an error when
    /// it is no longer loaded by then.
    /// </summary>
    public SceneLoadOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var op = new SceneLoadOperation(scene.name, LoadSceneMode.Additive, unload: true) { Scene = scene };
        pending.Add(op);
        return op;
    }

    internal void StepAsync()
    {
        if (pending.Count == 0)
        {
            return;
        }
        // The queue is copied and emptied first, so an operation queued by a builder or handler
        // during this pass waits for the next call instead of changing the list being walked.
        var ops = pending.ToArray();
        pending.Clear();
        foreach (var op in ops)
        {
            try
            {
                if (op.IsUnload)
                {
                    var scene = op.Scene ?? GetSceneByName(op.SceneName);
                    // Checked when the operation runs because an earlier one in the same batch may
                    // have removed the scene: of two queued unloads of one scene, the first
                    // succeeds and the second gets this error.
                    if (scene is null || !scene.isLoaded || !loaded.Contains(scene))
                    {
                        op.Error = $"scene '{op.SceneName}' is not loaded";
                    }
                    else
                    {
                        Unload(scene);
                    }
                }
                else if (builders.TryGetValue(op.SceneName, out var builder))
                {
                    op.Scene = Load(op.SceneName, builder, op.Mode);
                }
                else
                {
                    op.Error = $"scene '{op.SceneName}' is not registered";
                }
            }
            catch (Exception e)
            {
                // A throwing builder or hook is recorded on its own operation, and the loop goes
                // on with the rest.
                op.Error = $"scene '{op.SceneName}' failed to {(op.IsUnload ? "unload" : "load")}: {e.Message}";
                Log.Exception(e, op.Error);
            }
            // Reached after failures too, so isDone alone does not mean success; a caller has to
            // look at Error.
            op.Complete();
        }
    }

    private Scene Load(string name, Action<Scene> builder, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            // Walks a copy because Unload edits the loaded list.
            foreach (var s in loaded.ToArray())
            {
                Unload(s);
            }
        }
        var scene = new Scene(name, nextHandle++);
        loaded.Add(scene);
        var previousActive = activeScene;
        // New objects go into the scene being built, and none is created until the whole tree exists.
        activeScene = scene;
        // The block ends before the previous scene becomes active again, so whatever its disposal
        // sets off still sees the new scene as active.
        using (host.Lifecycle.SuspendCreation())
        {
            builder(scene);
        }
        // An additive load gives the active role back, unless the previous scene was unloaded in
        // the meantime; then the new scene keeps it.
        if (mode == LoadSceneMode.Additive && previousActive.isLoaded)
        {
            activeScene = previousActive;
        }
        sceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private void Unload(Scene scene)
    {
        // Walks a copy, so the loop holds even if destroying a root takes it out of Roots.
        foreach (var root in scene.Roots.ToArray())
        {
            host.Lifecycle.DestroyNow(root);
        }
        scene.isLoaded = false;
        loaded.Remove(scene);
        if (activeScene == scene)
        {
            // The scene has already left the list, so it cannot be chosen again. The most recently
            // added one takes over: with A, B, C loaded and B active, unloading B activates C.
            activeScene = loaded.Count > 0 ? loaded[^1] : CreateEmptyScene();
        }
        sceneUnloaded?.Invoke(scene);
    }

    /// <summary>
    /// Ensures that activeScene still refers to a loaded scene after the last one goes, so
    /// AddNewRoot has somewhere to put objects.
    /// </summary>
    private Scene CreateEmptyScene()
    {
        var s = new Scene("Untitled", nextHandle++);
        loaded.Add(s);
        return s;
    }

    internal void AddNewRoot(GameObject go)
    {
        go.OwnerScene = activeScene;
        activeScene.Roots.Add(go);
    }

    /// <summary>
    /// A null scene means the active one.
    /// </summary>
    internal void AddRootTo(GameObject go, Scene? scene)
    {
        scene ??= activeScene;
        go.OwnerScene = scene;
        scene.Roots.Add(go);
    }

    /// <summary>
    /// Does nothing to any list when the object has no owner scene, so it may be called for an
    /// object that is not a root.
    /// </summary>
    internal void RemoveRoot(GameObject go)
    {
        go.OwnerScene?.Roots.Remove(go);
        go.OwnerScene = null;
    }

    /// <summary>
    /// Moves root object <paramref name="go"/> (with everything below it) into the loaded scene <paramref name="scene"/>:
    /// it is then destroyed with that scene. Nothing changes when it is there already.
    /// </summary>
    /// <exception cref="ArgumentException">The object has a parent, or the scene is not loaded.</exception>
    public void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(scene);
        if (go.transform.parent is not null)
        {
            throw new ArgumentException($"'{go.name}' cannot move to scene '{scene.name}': only a root object can move between scenes", nameof(go));
        }
        // The persistent scene is allowed by name here because it is not in the loaded list.
        if (!scene.isLoaded || (!loaded.Contains(scene) && scene != persistent))
        {
            throw new ArgumentException($"'{go.name}' cannot move to scene '{scene.name}': the scene is not loaded", nameof(scene));
        }
        // Returning before the removal keeps the object's place among the roots; removing and
        // adding it again would send it to the end.
        if (go.OwnerScene == scene)
        {
            return;
        }
        RemoveRoot(go);
        go.OwnerScene = scene;
        scene.Roots.Add(go);
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.OwnerScene == persistent)
        {
            return;
        }
        RemoveRoot(root);
        root.OwnerScene = persistent;
        persistent.Roots.Add(root);
    }

    /// <summary>Roots of every loaded scene and the persistent scene.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        // Runs lazily: the scene list is copied when enumeration starts and each root list when
        // its scene is reached. Callers may therefore load or destroy while looping, but can still
        // be handed a root that was removed after its list was copied.
        foreach (var s in loaded.ToArray())
        {
            foreach (var r in s.Roots.ToArray())
            {
                yield return r;
            }
        }
        foreach (var r in persistent.Roots.ToArray())
        {
            yield return r;
        }
    }

    /// <summary>
    /// Returns the first match in depth-first order, a parent before its children, or null.
    /// </summary>
    internal GameObject? FindObject(Func<GameObject, bool> match)
    {
        foreach (var root in AllRoots())
        {
            var found = FindIn(root.transform, match);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal GameObject[] FindObjects(Func<GameObject, bool> match)
    {
        var results = new List<GameObject>();
        foreach (var root in AllRoots())
        {
            CollectIn(root.transform, match, results);
        }
        return results.ToArray();
    }

    internal T? FindComponent<T>(bool includeInactive) where T : class
    {
        foreach (var root in AllRoots())
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    internal T[] FindComponents<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        foreach (var root in AllRoots())
        {
            // Each call is handed the same list, so the results of all roots gather in it.
            root.GetComponentsInChildren(results, includeInactive);
        }
        return results.ToArray();
    }

    private static GameObject? FindIn(Transform t, Func<GameObject, bool> match)
    {
        // An inactive object ends the search of its whole branch, because nothing below it can be
        // active in the hierarchy.
        if (!t.gameObject.activeInHierarchy)
        {
            return null;
        }
        if (match(t.gameObject))
        {
            return t.gameObject;
        }
        foreach (var c in t.ChildList)
        {
            var f = FindIn(c, match);
            if (f is not null)
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>
    /// Same walk as FindIn, but it goes on below a match, so a matching parent and its matching
    /// child are both collected.
    /// </summary>
    private static void CollectIn(Transform t, Func<GameObject, bool> match, List<GameObject> results)
    {
        if (!t.gameObject.activeInHierarchy)
        {
            return;
        }
        if (match(t.gameObject))
        {
            results.Add(t.gameObject);
        }
        foreach (var c in t.ChildList)
        {
            CollectIn(c, match, results);
        }
    }
}
