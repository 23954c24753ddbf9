using Engine.Core;
using Engine.UI;
using Halvern.UI.Lobby;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Tests.Lobby;

/// <summary>
/// The popups the lobby greets with: a text mail (the welcome mail among them) in the message popup, and the lobby's
/// notices (other mails), and the promotion and level-up celebrations.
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
        if (GameObject.FindObjectOfType<PopupLevelUp>() is { IsOpened: true, closeButton: { } levelUp } level)
        {
            return (level, levelUp);
        }
        if (GameObject.FindObjectOfType<PopupPromotion>() is { IsOpened: true, closeButton: { } promoted } promotion)
        {
            return (promotion, promoted);
        }
        return GameObject.FindObjectOfType<LobbyNoticePopup>() is { IsOpened: true, closeButton: { } close } notice ? (notice, close) : null;
    }

    /// <summary>A promotion still revealing its heroes (each tap shows the next), or null.</summary>
    public static PopupPromotion? Revealing() =>
        GameObject.FindObjectsOfType<PopupPromotion>().FirstOrDefault(p => p.CurrentState is PopupPromotion.OpeningState or PopupPromotion.ValidateState);

    /// <summary>The open text mail's message popup, or null.</summary>
    public static PopupMessage? OpenedMail() => Opened() is { Window: PopupMessage mail } ? mail : null;

    /// <summary>
    /// Closes a promotion (its heroes revealed tap by tap first) or a level-up that is up; false when none is. The taps
    /// land on an empty corner, the close on the popup's button.
    /// </summary>
    public static bool CloseCelebration(Engine.Hosting.HeadlessHost host, Engine.Testing.StepDriver driver)
    {
        var promotion = Revealing() ?? (GameObject.FindObjectOfType<PopupPromotion>() is { IsOpened: true } up ? up : null);
        if (promotion is not null)
        {
            for (var taps = 0; taps < 30 && !promotion.IsOpened; taps++)
            {
                host.Script.Tap(new System.Numerics.Vector2(3, 3));
                host.Step(10);
            }
            Close(host, driver, promotion, promotion.closeButton!);
            return true;
        }
        if (GameObject.FindObjectOfType<PopupLevelUp>() is { IsOpened: true } level)
        {
            Close(host, driver, level, level.closeButton!);
            return true;
        }
        return false;
    }

    private static void Close(Engine.Hosting.HeadlessHost host, Engine.Testing.StepDriver driver, View popup, Button close)
    {
        driver.Until(popup.GetType().Name + " open", () => popup.IsOpened, 120);
        host.Script.Tap(RectTransformUtility.ScreenCenter(close.gameObject));
        driver.Until(popup.GetType().Name + " closed", () => popup.IsClosed, 120);
    }
}
