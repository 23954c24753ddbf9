using Engine.Core;
using Engine.UI;
using Halvern.UI.Lobby;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Tests.Lobby;

/// <summary>
/// The popups the lobby greets with: a text mail (the welcome mail among them) in the message popup, and the lobby's
/// notices (other mails, promotions, level-ups).
/// </summary>
public static class LobbyGreetings
{
    /// <summary>The open text mail or notice and the button that closes it; null while none is open.</summary>
    public static (View Window, Button Close)? Opened()
    {
        foreach (var message in GameObject.FindObjectsOfType<PopupMessage>())
        {
            // The reward and question popups derive from the message popup; a mail is the plain one.
            if (message.GetType() == typeof(PopupMessage) && message.IsOpened && message.dismissButton is { } dismiss)
            {
                return (message, dismiss);
            }
        }
        return GameObject.FindObjectOfType<LobbyNoticePopup>() is { IsOpened: true, closeButton: { } close } notice ? (notice, close) : null;
    }

    /// <summary>The open text mail's message popup, or null.</summary>
    public static PopupMessage? OpenedMail() => Opened() is { Window: PopupMessage mail } ? mail : null;
}
