using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupHint"/> alone: a hint picture twice as wide as high.</summary>
public sealed class PopupHintTestPresenter : FakePresenter<PopupHint>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        view.Image = SamplePictures.Texture(400, 200);
    }
}
