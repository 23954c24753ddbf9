using Engine.Core;
using Engine.Testing;
using Engine.UI;
using Halvern.Tests.Client.Managers;
using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Shop;

namespace Halvern.Tests.Economy;

/// <summary>The steps the shop's tests share: a player past the tutorial in the lobby, taps at controls, the greeting popups closed.</summary>
internal static class ShopSteps
{
    public static void Tap(this SessionFixture fixture, Component control) =>
        fixture.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(control.gameObject));

    public static T? Window<T>()
        where T : Component => GameObject.Find(typeof(T).Name)?.GetComponent<T>();

    /// <summary>
    /// Waits for the lobby, ends the tutorial (which opens the shop, the quests and the welcome offer) and comes back
    /// to a lobby built past it, as the game does after the tutorial's last battle: only that lobby has the shop page.
    /// </summary>
    public static LobbyWindow PastTheTutorial(this SessionFixture fixture)
    {
        var driver = fixture.Shell.Driver;
        Lobby(driver);
        // Named, so the lobby after the tutorial asks for no name.
        Assert.True(fixture.Library.ChangePlayer(s =>
        {
            Halvern.Offline.Economy.Tutorial.End(s, fixture.Library.Rules!, fixture.Shell.Bridge.Clock.GetUtcNow());
            s.Name = "Tester";
        }));
        driver.Wait(2);
        fixture.LogOut();
        driver.Until("the tutorial's lobby is gone", () => GameObject.Find("LobbyWindow")?.GetComponent<LobbyWindow>() is not { IsClosed: false }, 200);
        fixture.LogIn();
        var lobby = Lobby(driver);
        // The canvases take the screen's size at their first layout pass.
        driver.Wait(10);
        return lobby;
    }

    /// <summary>Steps until the lobby window is open and returns it.</summary>
    public static LobbyWindow Lobby(StepDriver driver)
    {
        driver.Until("the lobby is shown", () => GameObject.Find("LobbyWindow")?.GetComponent<LobbyWindow>() is { IsOpened: true, IsClosing: false }, 200);
        return GameObject.Find("LobbyWindow")!.GetComponent<LobbyWindow>()!;
    }

    /// <summary>Closes the lobby's greeting notices (and the special offer popup unless kept) until none comes for a while.</summary>
    public static void CloseNotices(this SessionFixture fixture, bool keepOffer = false)
    {
        var driver = fixture.Shell.Driver;
        for (var quiet = 0; quiet < 10;)
        {
            // The lobby may hold several notices, closed ones among them.
            if (GameObject.FindObjectsOfType<LobbyNoticePopup>().FirstOrDefault(n => !n.IsClosed) is { } notice)
            {
                quiet = 0;
                driver.Until("the notice is open", () => notice.IsOpened, 120)
                    .Do("close the notice", () => fixture.Tap(notice.closeButton!))
                    .Until("the notice closed", () => notice.IsClosed, 120);
            }
            else if (Halvern.Tests.Lobby.LobbyGreetings.CloseCelebration(fixture.Shell.Host, driver))
            {
                quiet = 0;
            }
            else if (Halvern.Tests.Lobby.LobbyGreetings.OpenedMail() is { } mail)
            {
                quiet = 0;
                driver.Do("close the mail", () => fixture.Tap(mail.dismissButton!)).Until("the mail closed", () => mail.IsClosed, 120);
            }
            else if (!keepOffer && Window<PopupSpecialOffer>() is { IsClosed: false } offer)
            {
                quiet = 0;
                driver.Until("the offer is open", () => offer.IsOpened, 120).Do("close the offer", () => offer.Close())
                    .Until("the offer closed", () => offer.IsClosed, 120);
            }
            else if (keepOffer && Window<PopupSpecialOffer>() is { IsOpened: true })
            {
                return;
            }
            else
            {
                quiet++;
                driver.Wait(3);
            }
        }
    }
}
