/*
 * Puts the lobby_chest_full_play text into the popup as its question; no handler for the answer is
 * attached here.
 */
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="PopupQueryMessage"/> alone: a yes/no question.</summary>
public sealed class PopupQueryMessageTestPresenter : FakePresenter<PopupQueryMessage>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        view.Message = WindowParts.Gui("lobby_chest_full_play").Text;
    }
}
