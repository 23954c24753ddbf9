using Engine.Scenes;
using Kestrune.Loading;

namespace Halvern;

/// <summary>
/// Loads one scene by name through the engine's asynchronous scene load, advancing only when stepped (a compound
/// loader steps it once a frame). It cannot be cancelled and never runs by itself.
/// </summary>
public sealed class LoadSceneOperation : ILoadingOperation
{
    private readonly string sceneName;
    private readonly LoadSceneMode mode;
    private SceneLoadOperation? op;
    private bool unloading;

    public LoadSceneOperation(string sceneName, LoadSceneMode mode)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        this.sceneName = sceneName;
        this.mode = mode;
    }

    public float Progress { get; private set; }

    public bool Done { get; private set; }

    public bool IsFaulted => Error.Length != 0;

    public string Error { get; private set; } = string.Empty;

    public bool IsCancelled => false;

    public object? Current => null;

    /// <summary>
    /// Unloads, on a later frame, the scene this operation loaded (that scene alone, not another of its name); a load
    /// still under way is unloaded as soon as it lands. Nothing happens when the load never started, and from then on
    /// the operation loads nothing.
    /// </summary>
    public void UnloadScene()
    {
        if (unloading)
        {
            return;
        }
        unloading = true;
        if (op is null)
        {
            Done = true;
            return;
        }
        if (op.isDone)
        {
            Unload(op);
        }
        else
        {
            op.completed += Unload;
        }
    }

    private static void Unload(SceneLoadOperation load)
    {
        if (load.Scene is { isLoaded: true } scene)
        {
            SceneManager.UnloadSceneAsync(scene);
        }
    }

    public ILoadingOperation[] GetDependantOperations() => [];

    public void DisposeOperation()
    {
    }

    /// <summary>Does nothing: the operation advances only when stepped, and <paramref name="onDone"/> is never called.</summary>
    public void Run(Action? onDone = null)
    {
    }

    public void Dispose()
    {
    }

    public bool Cancel() => false;

    public bool MoveNext()
    {
        if (Done)
        {
            return false;
        }
        op ??= SceneManager.LoadSceneAsync(sceneName, mode);
        if (op.isDone)
        {
            Progress = 1f;
            Done = true;
        }
        else
        {
            Progress = op.progress;
        }
        return true;
    }

    public void Reset()
    {
    }
}
