using Kestrune.Loading;

namespace Kestrune.UI.View;

/// <summary>Loads windows by type and keeps the window stack, whose top is the active window.</summary>
public interface IViewManager
{
    /// <summary>The shared request for window type T; give it back with <see cref="ILoadingOperation.DisposeOperation"/>.</summary>
    ILoadingOperation<IView?> RequestView<T>()
        where T : IView;

    /// <summary>The shared request for the window type <paramref name="viewType"/> (an <see cref="IView"/> kind).</summary>
    ILoadingOperation<IView?> RequestView(Type viewType);

    void AddToStack(IView view);

    void RemoveFromStack(IView view);

    void ShowAll();

    /// <summary>Blocks every stacked window except <paramref name="view"/> (all of them when it is null).</summary>
    void BlockStacked(IView? view);

    void UnblockStacked(IView? view);

    /// <summary>Blocks every shown window but <paramref name="view"/>, stacked or not; the windows blocked, for <see cref="UnblockUnder"/>.</summary>
    IReadOnlyList<IView> BlockUnder(IView? view);

    /// <summary>Takes back one block of each of <paramref name="blocked"/>.</summary>
    void UnblockUnder(IReadOnlyList<IView> blocked);

    void HideAllExcept(IView? view);

    /// <summary>The top of the stack, or null.</summary>
    IView? ActiveView { get; }

    /// <summary>The highest sorting order drawn by the stack and the shown windows; 0 when nothing is shown.</summary>
    int GetMaximalSortingOrder();

    void StopListeningViewChanges(Action<IView?> callback);

    /// <summary>Adds a handler called with the new active window (possibly null) whenever it changes.</summary>
    void ListenViewChanges(Action<IView?> callback);

    /// <summary>The back key: <see cref="IView.Back"/> on the active window, if any.</summary>
    void Quit();
}
