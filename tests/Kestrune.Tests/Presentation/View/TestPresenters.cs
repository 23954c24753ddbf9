/*
 * Provides the concrete presenters used by the presenter tests, one for each window type, on a
 * shared base that records which hooks ran and in what order.
 */
using Kestrune.Loading;
using Kestrune.UI.View;

namespace Kestrune.Tests.Presentation.View;

/// <summary>A presenter that journals its hooks and lets the test add loads and switch stacking off.</summary>
public abstract class JournalPresenter<T> : Presenter<T>
    where T : class, IView
{
    /// <summary>
    /// Entries are in call order. As a field initializer it runs before the base constructor, so a
    /// hook called from there would find the list ready.
    /// </summary>
    public readonly List<string> journal = new();

    protected JournalPresenter(IViewManager manager, bool stack = true)
        : base(manager) => shouldStack = stack;

    /// <summary>
    /// Opens the protected method to tests, which use it to delay a window.
    /// </summary>
    public void AddLoad(ILoadingOperation operation) => AddDependantOperation(operation);

    protected override void Setup() => journal.Add("setup");

    protected override void OnViewOpened() => journal.Add("opened");

    protected override void OnViewClosed() => journal.Add("closed");

    protected override void OnDisposing()
    {
        // Recorded before the base runs, so hooks the base triggers are listed after it.
        journal.Add("disposing");
        base.OnDisposing();
    }
}

public sealed class WindowPresenter(IViewManager manager, bool stack = true) : JournalPresenter<TestWindow>(manager, stack);

public sealed class OtherPresenter(IViewManager manager, bool stack = true) : JournalPresenter<OtherWindow>(manager, stack);

public sealed class ThirdPresenter(IViewManager manager, bool stack = true) : JournalPresenter<ThirdWindow>(manager, stack);

/// <summary>
/// Its window has no layout registered in the tests, so presenting it takes the failed-load path.
/// </summary>
public sealed class MissingPresenter(IViewManager manager) : JournalPresenter<MissingWindow>(manager);
