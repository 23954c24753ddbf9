using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupReward"/> alone: a reward message with a picture.</summary>
public sealed class PopupRewardTestPresenter : FakePresenter<PopupReward>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        view.Message = WindowParts.Gui("quest_consumed").Text;
        view.Image = SamplePictures.Square();
    }
}
