/*
 * Brings the client up to an open lobby and checks that its screens fill from the session, that a
 * settled lobby frame allocates nothing, and that the lobby keeps track of a match request. The
 * waits of the first test follow the order in which things appear: the window, the welcome mail,
 * then the purse and the chest row. The mail has to be closed before the battle page goes on, so
 * that order cannot be changed freely.
 */
using Engine.Core;
using Engine.UI;
using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Main;
using Halvern.Manager;
using TestSupport;

namespace Halvern.Tests.Client.Managers;

public sealed class LobbyStateTests : IDisposable
{
    private readonly SessionFixture fixture = new SessionFixture().LogIn();

    public void Dispose() => fixture.Dispose();

    private static T? Opened<T>()
        where T : Kestrune.UI.View.View => GameObject.FindObjectOfType<T>() is { IsOpened: true } view ? view : null;

    /// <summary>
    /// Null stands both for a window that does not exist and for one that exists but is not open,
    /// so a wait can use it from the first frame.
    /// </summary>
    private static LobbyWindow? OpenLobby() => GameObject.FindObjectOfType<LobbyWindow>() is { IsOpened: true } view ? view : null;

    [Fact]
    public void The_first_update_builds_the_lobby_from_the_session_and_a_steady_lobby_frame_allocates_nothing()
    {
        fixture.Until("the lobby window is open", () => OpenLobby() is not null, 600);
        var lobby = OpenLobby()!;
        // A new player's welcome mail comes first; the battle page's chain runs once it is closed.
        fixture.Until("the welcome mail", () => Halvern.Tests.Lobby.LobbyGreetings.OpenedMail() is not null, 120);
        // Closes the mail with a scripted tap at the centre of its button, so the input path is
        // covered too.
        fixture.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(Halvern.Tests.Lobby.LobbyGreetings.OpenedMail()!.dismissButton!.gameObject));
        fixture.Until("the mail closed", () => Halvern.Tests.Lobby.LobbyGreetings.OpenedMail() is null, 120);
        var top = lobby.GetComponentInChildren<TopBar>(true)!;
        fixture.Until("the top bar shows the purse", () => top.gold!.amountTxt!.text == "250" && top.diamond!.amountTxt!.text == "50", 120);
        var battle = GameObject.FindObjectOfType<BattleView>()!;
        fixture.Until("the chest row shows the slots", () => battle.chestSlots!.Find(0)!.label!.text == "chest04", 120);
        // Thirty more frames let what is still changing come to rest before the measurement.
        fixture.Step(30);

        // The library's clock moves a second a frame, so its calendar checks run on every frame too.
        var clock = fixture.Shell.Bridge.Clock;
        // Judges the least of five rounds of 20 frames, after 60 warm-up calls. A one-off
        // allocation in some round is forgiven, while one made on every frame shows in each round
        // and fails the test.
        Assert.Equal(0, Allocations.LeastPerRound(() =>
        {
            clock.Advance(TimeSpan.FromSeconds(1));
            fixture.Shell.Host.Step();
        }, callsPerRound: 20, rounds: 5, warmupCalls: 60));
    }

    [Fact]
    public void A_match_request_is_recorded_by_the_lobby()
    {
        fixture.Until("the lobby window is open", () => OpenLobby() is not null, 600);
        var state = (Halvern.Manager.States.LobbyState)PluginManager.CurrentState!;

        // The notification is called directly, and no frame is stepped before the check: the flag
        // has to change within the call. The second call swaps the two state names and must clear
        // it again.
        PluginManager.OnStateChanged("requestmatch", "lobby", "proxy");
        Assert.True(state.Lobby!.RequestMatch);
        PluginManager.OnStateChanged("lobby", "requestmatch", "proxy");
        Assert.False(state.Lobby.RequestMatch);
    }
}
