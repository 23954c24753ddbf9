using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupMessage"/> alone: a message with its dismiss button.</summary>
public sealed class PopupMessageTestPresenter(SampleData data) : FakePresenter<PopupMessage>
{
    private readonly SampleData data = data;

    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        view.Message = WindowParts.Gui("season_info").Text + " (" + data.SampleLine() + ")";
    }
}
