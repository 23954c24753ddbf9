using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Presents <see cref="PopupSample"/> stacked over the other windows.</summary>
public sealed class PopupSamplePresenter : Presenter<PopupSample>
{
    private readonly string line;

    public PopupSamplePresenter(IViewManager viewManager, string line)
        : base(viewManager) => this.line = line;

    /// <summary>Raised right after the popup was told to open.</summary>
    public event Action? opened;

    /// <summary>Raised when the popup has closed.</summary>
    public event Action? closed;

    protected override void Setup()
    {
        view!.SetTitle("Sample popup");
        view.SetLine(line);
    }

    protected override void OnViewOpened() => opened?.Invoke();

    protected override void OnViewClosed() => closed?.Invoke();
}
