using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Presents <see cref="SampleWindow"/> full screen (not stacked) and passes its popup request on.</summary>
public sealed class SampleWindowPresenter : Presenter<SampleWindow>
{
    private readonly string line;
    private readonly Action onPopupRequested;

    public SampleWindowPresenter(IViewManager viewManager, string line, Action onPopupRequested)
        : base(viewManager)
    {
        shouldStack = false;
        this.line = line;
        this.onPopupRequested = onPopupRequested;
    }

    protected override void Setup()
    {
        view!.SetTitle("Sample window");
        view.SetLine(line);
        view.onPopupRequested += onPopupRequested;
    }

    /// <summary>
    /// A full-screen window is the base of the screen: it stays under every popup (opened at 10 and above, their
    /// blurred backgrounds two below), whatever order it opened at.
    /// </summary>
    protected override void OnViewOpened() => view!.SortingOrder = 0;

    protected override void OnDisposing()
    {
        if (view is not null)
        {
            view.onPopupRequested -= onPopupRequested;
        }
        base.OnDisposing();
    }
}
