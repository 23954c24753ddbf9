using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>
/// Presents <see cref="PopupSample"/> stacked over the other windows, over a blurred and darkened picture of them
/// while it is shown.
/// </summary>
public sealed class PopupSamplePresenter : Presenter<PopupSample>
{
    private readonly string line;
    private BlurBackground? blur;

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

    /// <summary>The blurred background while the popup is shown, or null.</summary>
    public BlurBackground? Blur => blur;

    protected override void OnViewOpened()
    {
        if (BlurBackground.BlurPrefab is not null)
        {
            blur = BlurBackground.BlurBehind(view!.transform, view.Camera, null);
        }
        opened?.Invoke();
    }

    protected override void OnViewClosed()
    {
        blur?.FadeOut();
        blur = null;
        closed?.Invoke();
    }
}
