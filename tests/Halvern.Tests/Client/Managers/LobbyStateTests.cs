using Engine.Core;
using Halvern.Lobby;
using Halvern.Manager;
using TestSupport;

namespace Halvern.Tests.Client.Managers;

public sealed class LobbyStateTests : IDisposable
{
    private readonly SessionFixture fixture = new SessionFixture().LogIn();

    public void Dispose() => fixture.Dispose();

    private static LobbyWindow? OpenLobby() => GameObject.FindObjectOfType<LobbyWindow>() is { IsOpened: true } view ? view : null;

    [Fact]
    public void The_first_update_builds_the_lobby_from_the_session_and_a_steady_lobby_frame_allocates_nothing()
    {
        fixture.Until("the lobby window is open", () => OpenLobby() is not null, 600);
        var lobby = OpenLobby()!;
        Assert.Equal("250 gold   50 gems", lobby.purseLine!.text);
        Assert.StartsWith("Slot 0: chest04", lobby.rewardsLine!.text, StringComparison.Ordinal);
        fixture.Step(30);

        // The library's clock moves a second a frame, so its calendar checks run on every frame too.
        var clock = fixture.Shell.Bridge.Clock;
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

        PluginManager.OnStateChanged("requestmatch", "lobby", "proxy");
        Assert.True(state.Lobby!.RequestMatch);
        PluginManager.OnStateChanged("lobby", "requestmatch", "proxy");
        Assert.False(state.Lobby.RequestMatch);
    }
}
