using Engine.Core;
using Engine.Scenes;
using Kestrune.AssetBundles;
using Kestrune.Loading;

namespace Kestrune.UI.View;

/// <summary>
/// The shared load of one window type: its scene is loaded additively once, the window is found in it, and the scene
/// is unloaded when the last holder gives its use back.
/// </summary>
public sealed class RequestViewOperation : LoadingOperation<IView?>
{
    private readonly ViewManager viewManager;
    private readonly ILoadingOperation<Scene?> operation;
    private IView? view;
    private int usage;
    private string error = "";

    /// <summary>Starts the scene load at once.</summary>
    public RequestViewOperation(IAssetLoader sceneLoader, ViewManager viewManager, Type viewType)
    {
        ArgumentNullException.ThrowIfNull(sceneLoader);
        this.viewManager = viewManager ?? throw new ArgumentNullException(nameof(viewManager));
        this.viewType = viewType ?? throw new ArgumentNullException(nameof(viewType));
        operation = sceneLoader.LoadSceneAsync(ViewManager.PathOf(viewType), viewType.Name, additive: true, priority: 1);
    }

    /// <summary>The window's type.</summary>
    public readonly Type viewType;

    /// <summary>Holders that have not given their use back.</summary>
    public int Usage => usage;

    public override float Progress => operation.Progress;

    public override bool IsFaulted => operation.IsFaulted || (Done && !IsCancelled && !operation.IsCancelled && view is null);

    public override string Error =>
        operation.IsFaulted ? "Error Loading view " + viewType.Name + ": " + operation.Error
        : error.Length > 0 ? "Error Loading view " + viewType.Name + ": " + error
        : "";

    public override IView? Result => view;

    public override ILoadingOperation[] GetDependantOperations() => [operation];

    /// <summary>Counts one more holder.</summary>
    public void IncreaseUsage() => usage++;

    /// <summary>Gives one holding back; the last one disposes the request (cancelling it while it loads).</summary>
    public override void DisposeOperation()
    {
        usage--;
        if (usage <= 0)
        {
            base.DisposeOperation();
        }
    }

    protected override void Update()
    {
        if (operation.MoveNext())
        {
            return;
        }
        if (!operation.IsFaulted && !operation.IsCancelled && !Done)
        {
            var scene = operation.Result;
            // The engine's scene loads finish before they report done, so a scene that is not loaded by then was
            // unloaded again (or never came): waiting for it would never end.
            if (scene is null || !scene.isLoaded)
            {
                error = "Scene is not valid";
            }
            else
            {
                view = FindView(scene);
                if (view is null)
                {
                    error = "View type not found on the scene root";
                }
                else
                {
                    viewManager.Register(view);
                }
            }
        }
        Done = true;
    }

    protected override void OnDisposing()
    {
        if (view is not null)
        {
            viewManager.Unregister(view);
        }
        operation.DisposeOperation();
        viewManager.OnOperationDisposed(this);
    }

    /// <summary>The first component of the window's type in the scene's first root object and below it, inactive ones included.</summary>
    private IView? FindView(Scene scene)
    {
        if (scene.rootCount == 0)
        {
            return null;
        }
        var root = scene.GetRootGameObjects()[0];
        foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
        {
            if (viewType.IsInstanceOfType(component))
            {
                return (IView)component;
            }
        }
        return null;
    }
}
