/*
 * Runs the season change from clock to chest: the fixture logs in, the welcome notices are tapped
 * away, the player's medals are prepared, and the clock is moved past the season's end. Closing
 * the popup that follows leads to the chest window, which ChestTable then plays to its end.
 */
using Engine.Core;
using Engine.UI;
using Halvern.Tests.Client.Managers;
using Halvern.UI.Chest;
using Halvern.UI.Lobby;
using Halvern.UI.Season;

namespace Halvern.Tests.Economy;

/// <summary>The season-end chest: after the season popup, the chest window opens the vault the library grants for it.</summary>
public sealed class SeasonChestTests : IDisposable
{
    private readonly SessionFixture fixture = new SessionFixture().LogIn();

    public void Dispose() => fixture.Dispose();

    private static T? Opened<T>()
        where T : Kestrune.UI.View.View => GameObject.FindObjectOfType<T>() is { IsOpened: true } view ? view : null;

    private void Tap(GameObject target) => fixture.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(target));

    [Fact]
    public void Closing_the_season_popup_opens_its_chest_which_deals_the_granted_vault()
    {
        var driver = fixture.Shell.Driver;
        driver.Until("the lobby is shown", () => Opened<LobbyWindow>() is not null, 200);
        driver.Until("the welcome mail", () => Halvern.Tests.Lobby.LobbyGreetings.Opened() is not null, 120);
        // Opened is asked again on each pass, so notices that follow one another are closed in
        // turn before the season work begins.
        while (Halvern.Tests.Lobby.LobbyGreetings.Opened() is { } notice)
        {
            Tap(notice.Close.gameObject);
            driver.Until("the notice closed", () => notice.Window.IsClosed, 60).Wait(10);
        }
        fixture.Prepare(s =>
        {
            s.Medals = 6800;
            s.SeasonBest = 9900;
        });
        var end = fixture.Library.Player!.SeasonEndMs;
        var clock = fixture.Shell.Bridge.Clock;
        // Lands one second past the season's end: with 10 seconds left, the clock moves by 11.
        clock.Advance(DateTimeOffset.FromUnixTimeMilliseconds(end) - clock.GetUtcNow() + TimeSpan.FromSeconds(1));

        driver.Until("the season popup", () => Opened<PopupSeasonEnd>() is not null, 400).Wait(10);
        var season = Opened<PopupSeasonEnd>()!;
        Tap(season.closeButton!.gameObject);
        driver.Until("the chest window deals", () => ChestTable.Table()?.CurrentState is PopupChestOpen.FlipState, 400);
        var dealt = ChestTable.Table()!;
        Assert.NotEmpty(dealt.Cards);
        // Checked while the table is still open, so the reward mail must be gone before any card
        // is flipped.
        Assert.DoesNotContain(fixture.Library.Player!.Mails, m => m.Type == "SeasonReward");
        ChestTable.FlipAllAndClose(fixture);
    }
}
