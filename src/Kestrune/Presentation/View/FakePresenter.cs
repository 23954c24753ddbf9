using Engine.Scenes;
using Kestrune.Loading;

namespace Kestrune.UI.View;

/// <summary>
/// A stand-alone presenter for a window that is already in a loaded scene: no view manager, no loader. Test
/// presenters derive from it and fill the window in <see cref="Setup"/> with sample data. As a loading operation it is
/// complete from the start.
/// </summary>
public abstract class FakePresenter<T> : IPresenter
    where T : View
{
    /// <summary>The window found in the loaded scenes, or null.</summary>
    protected readonly T? view;

    /// <summary>Finds the window, then calls <see cref="Setup"/>.</summary>
    protected FakePresenter()
    {
        view = FindView();
#pragma warning disable CA2214 // The harness's contract: a test presenter fills its window as it is made.
        Setup();
#pragma warning restore CA2214
    }

    /// <summary>The window, or null.</summary>
    public T? View => view;

    /// <summary>Whether the presenter has been disposed.</summary>
    protected bool dispose { get; private set; }

    public bool IsPresenting { get; private set; }

    public virtual float Progress => 1f;

    public virtual bool Done => true;

    public virtual bool IsFaulted => false;

    public virtual string Error => "";

    public virtual bool IsCancelled => false;

    public object? Current => null;

    public virtual void Present(Action? onFinished = null)
    {
        if (view is null)
        {
            throw new InvalidOperationException("View not found: " + typeof(T).FullName);
        }
        view.Open(() =>
        {
            IsPresenting = false;
            onFinished?.Invoke();
        });
        OnPresenting();
    }

    public virtual void Stop()
    {
        view?.Close();
        IsPresenting = false;
    }

    public virtual ILoadingOperation[] GetDependantOperations() => [];

    public virtual void DisposeOperation() => Dispose();

    /// <summary>Does nothing: the presenter is complete from the start, and <paramref name="onDone"/> is never called.</summary>
    public virtual void Run(Action? onDone = null)
    {
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        if (dispose)
        {
            return;
        }
        dispose = true;
        OnDisposing();
    }

    public virtual bool Cancel() => false;

    public virtual bool MoveNext() => true;

    public virtual void Reset()
    {
    }

    /// <summary>Fills the window with sample data.</summary>
    protected abstract void Setup();

    protected virtual void OnDisposing()
    {
    }

    /// <summary>Called after the window was told to open; the base marks the presenter presenting.</summary>
    protected virtual void OnPresenting() => IsPresenting = true;

    /// <summary>
    /// The first root object, scene by scene in load order, holding a <typeparamref name="T"/> itself (not below it);
    /// the walk ends with the first scene that has one.
    /// </summary>
    private static T? FindView()
    {
        for (int s = 0; s < SceneManager.sceneCount; s++)
        {
            var scene = SceneManager.GetSceneAt(s);
            foreach (var root in scene.GetRootGameObjects())
            {
                if (root.GetComponent<T>() is { } found)
                {
                    return found;
                }
            }
        }
        return null;
    }
}
