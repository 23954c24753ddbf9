/*
 * Sets only the message, taken from the ask_rate_message text; no button callbacks are attached
 * here.
 */
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupRating"/> alone: the rating question.</summary>
public sealed class PopupRatingTestPresenter : FakePresenter<PopupRating>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        view.Message = WindowParts.Gui("ask_rate_message").Text;
    }
}
