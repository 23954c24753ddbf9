using Engine.Rendering;
using Engine.UI;
using Kestrune.AssetBundles;
using Kestrune.Loading;

namespace Kestrune.UI.View;

/// <summary>
/// Loads each window type once, as an additive scene "ui/windows/" plus the type's name in lower case, shared and
/// use-counted among the presenters that ask for it, and keeps the stack of shown windows ordered by sorting order.
/// Main thread only.
/// </summary>
public class ViewManager : IViewManager, IDisposable
{
    /// <summary>Where window scenes live: this plus the window type's simple name in lower case.</summary>
    public const string WindowPathPrefix = "ui/windows/";

    private readonly Dictionary<Type, RequestViewOperation> loadingOperations = new();
    private readonly List<IView> views = new();
    private readonly List<IView> viewStack = new();
    private readonly List<(View Window, List<View> Under)> covers = new();
    private readonly IAssetLoader sceneLoader;
    private readonly Camera? uiCamera;
    private event Action<IView?>? onActiveViewChanged;

    public ViewManager(IAssetLoader sceneLoader, Camera? uiCamera)
    {
        this.sceneLoader = sceneLoader ?? throw new ArgumentNullException(nameof(sceneLoader));
        this.uiCamera = uiCamera;
    }

    public IView? ActiveView { get; private set; }

    /// <summary>The windows whose scenes were found, in the order they were found.</summary>
    public IReadOnlyList<IView> Views => views;

    /// <summary>The stacked windows, lowest sorting order first.</summary>
    public IReadOnlyList<IView> Stack => viewStack;

    /// <summary>The scene path of a window type.</summary>
    public static string PathOf(Type viewType) => WindowPathPrefix + viewType.Name.ToLowerInvariant();

    public ILoadingOperation<IView?> RequestView<T>()
        where T : IView => RequestView(typeof(T));

    public virtual ILoadingOperation<IView?> RequestView(Type viewType)
    {
        ArgumentNullException.ThrowIfNull(viewType);
        if (!typeof(IView).IsAssignableFrom(viewType))
        {
            throw new ArgumentException($"{viewType.Name} is not a window type (it does not implement IView)", nameof(viewType));
        }
        if (!loadingOperations.TryGetValue(viewType, out var request))
        {
            request = new RequestViewOperation(sceneLoader, this, viewType);
            loadingOperations[viewType] = request;
        }
        request.IncreaseUsage();
        return request;
    }

    public virtual void AddToStack(IView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (viewStack.Contains(view))
        {
            return;
        }
        viewStack.Add(view);
        UpdateActiveView();
    }

    public virtual void RemoveFromStack(IView view)
    {
        if (view is null || !viewStack.Remove(view))
        {
            return;
        }
        view.Unblock(true);
        UpdateActiveView();
    }

    public virtual void ShowAll()
    {
        for (int i = 0; i < views.Count; i++)
        {
            views[i].Show();
        }
        Canvas.ForceUpdateCanvases();
    }

    public virtual void BlockStacked(IView? view)
    {
        for (int i = 0; i < viewStack.Count; i++)
        {
            if (!ReferenceEquals(viewStack[i], view))
            {
                viewStack[i].Block();
            }
        }
    }

    public virtual void UnblockStacked(IView? view)
    {
        for (int i = 0; i < viewStack.Count; i++)
        {
            if (!ReferenceEquals(viewStack[i], view))
            {
                viewStack[i].Unblock(false);
            }
        }
    }

    public virtual void HideAllExcept(IView? view)
    {
        for (int i = 0; i < views.Count; i++)
        {
            if (!ReferenceEquals(views[i], view))
            {
                views[i].Hide();
            }
        }
    }

    /// <summary>
    /// The highest order drawn now: the top of the stack, and every shown window with the canvases inside it that
    /// sort themselves (badges, fingers, toasts), so a window opened above it draws over all of them.
    /// </summary>
    public virtual int GetMaximalSortingOrder()
    {
        int max = viewStack.Count == 0 ? 0 : viewStack[^1].SortingOrder;
        for (int i = 0; i < views.Count; i++)
        {
            if (views[i] is View shown && Shown(shown))
            {
                max = Math.Max(max, shown.HighestSortingOrder());
            }
        }
        return max;
    }

    /// <summary>
    /// Blocks every shown window but <paramref name="view"/>, stacked or not: a popup about to open above them all
    /// covers them, so none takes a tap until <see cref="UnblockUnder"/> gives back the same windows.
    /// </summary>
    public virtual IReadOnlyList<IView> BlockUnder(IView? view)
    {
        var blocked = new List<IView>();
        for (int i = 0; i < views.Count; i++)
        {
            if (!ReferenceEquals(views[i], view) && (viewStack.Contains(views[i]) || views[i] is View shown && Shown(shown)))
            {
                views[i].Block();
                blocked.Add(views[i]);
            }
        }
        for (int i = 0; i < viewStack.Count; i++)
        {
            // A stacked window not registered here (made by hand) is blocked all the same.
            if (!ReferenceEquals(viewStack[i], view) && !blocked.Contains(viewStack[i]))
            {
                viewStack[i].Block();
                blocked.Add(viewStack[i]);
            }
        }
        return blocked;
    }

    /// <summary>Takes back one block of each window <see cref="BlockUnder"/> blocked.</summary>
    public virtual void UnblockUnder(IReadOnlyList<IView> blocked)
    {
        ArgumentNullException.ThrowIfNull(blocked);
        for (int i = 0; i < blocked.Count; i++)
        {
            blocked[i].Unblock(false);
        }
    }

    public virtual void StopListeningViewChanges(Action<IView?> callback) => onActiveViewChanged -= callback;

    public virtual void ListenViewChanges(Action<IView?> callback) => onActiveViewChanged += callback;

    public virtual void Quit() => ActiveView?.Back();

    /// <summary>The camera that renders every window.</summary>
    public Camera? GetCamera() => uiCamera;

    /// <summary>Gives back one holding of every window request, then forgets every window and the stack.</summary>
    public virtual void Dispose()
    {
        GC.SuppressFinalize(this);
        // A copy: requests whose last holding goes remove themselves from the map.
        foreach (var request in loadingOperations.Values.ToArray())
        {
            request.DisposeOperation();
        }
        loadingOperations.Clear();
        views.Clear();
        viewStack.Clear();
        covers.Clear();
        ActiveView = null;
    }

    internal void Register(IView view)
    {
        views.Add(view);
        view.Camera = uiCamera;
        (view as View)?.Manage(this);
    }

    /// <summary>
    /// While a full-screen window is drawn part-way every window shown under it is kept from being drawn, so the two
    /// never read through each other; once it is opaque (it hides them itself) or gone, they are drawn again.
    /// </summary>
    internal void Cover(View fullScreen, bool partWay)
    {
        // Called every frame a full-screen window is shown: a plain search, nothing allocated unless it changes.
        int at = -1;
        for (int i = 0; i < covers.Count && at < 0; i++)
        {
            at = ReferenceEquals(covers[i].Window, fullScreen) ? i : -1;
        }
        if (partWay == at >= 0)
        {
            return;
        }
        if (!partWay)
        {
            foreach (var under in covers[at].Under)
            {
                under.SetCovered(false);
            }
            covers.RemoveAt(at);
            return;
        }
        var hidden = new List<View>();
        for (int i = 0; i < views.Count; i++)
        {
            if (views[i] is View under && !ReferenceEquals(under, fullScreen) && Shown(under) && under.SortingOrder < fullScreen.SortingOrder)
            {
                under.SetCovered(true);
                hidden.Add(under);
            }
        }
        covers.Add((fullScreen, hidden));
    }

    internal void Unregister(IView view) => views.Remove(view);

    internal void OnOperationDisposed(RequestViewOperation request)
    {
        if (loadingOperations.TryGetValue(request.viewType, out var stored) && ReferenceEquals(stored, request))
        {
            loadingOperations.Remove(request.viewType);
        }
    }

    private static bool Shown(View view) => View.IsAlive(view) && view.gameObject.activeInHierarchy && !view.IsClosed;

    private void UpdateActiveView()
    {
        SortStack();
        var top = viewStack.Count == 0 ? null : viewStack[^1];
        if (ReferenceEquals(top, ActiveView))
        {
            return;
        }
        ActiveView?.OnLostFocus();
        ActiveView = top;
        top?.OnFocus();
        onActiveViewChanged?.Invoke(top);
    }

    /// <summary>
    /// Insertion sort by sorting order: stable (windows of equal order keep their stacking order) and allocation-free;
    /// the stack is short and nearly sorted.
    /// </summary>
    private void SortStack()
    {
        for (int i = 1; i < viewStack.Count; i++)
        {
            var item = viewStack[i];
            int order = item.SortingOrder;
            int j = i - 1;
            while (j >= 0 && viewStack[j].SortingOrder > order)
            {
                viewStack[j + 1] = viewStack[j];
                j--;
            }
            viewStack[j + 1] = item;
        }
    }
}
