/*
 * Checks what becomes of a match when its login ends through a logout, an error, an end of the
 * library or a killed process. MatchAt brings a match to a chosen stage, and the tests then end
 * the session, log in again and look at the player, the callbacks and the exports. The token
 * passed to LogIn selects the player: token-1 again brings back the same one, token-2 a different
 * one. Start and LogIn must come before MatchAt.
 */
using Halvern.Offline.Match;

namespace Halvern.Offline.Tests.Match;

/// <summary>A match belongs to the login that asked for it: logging out or ending the library ends it, and no result passes to another player.</summary>
public sealed class MatchSessionTests : IDisposable
{
    private readonly OfflineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private void Start() => fixture.Start();

    private void LogIn(string token) => fixture.LogIn(token);

    private void Frames(int count) => fixture.Frames(count);

    /// <summary>Asks for a match and brings it to <paramref name="stage"/>: 0 requested, 1 running, 2 ended (lost, not yet finished).</summary>
    private void MatchAt(int stage, bool league = false)
    {
        // A league match and a training match are asked for through different entry points, but
        // both only file a request; the match itself starts in the frames that follow.
        Assert.True(league ? MatchAbi.PlayMatch() : AbiClient.SendJsonRPC("RequestTraining", "{\"diff\":0}"));
        if (stage == 0)
        {
            return;
        }
        Frames(2);
        Assert.Equal("match", fixture.Library.State);
        if (stage == 2)
        {
            // Quitting ends the match as a loss while Current still holds it, so the result is
            // waiting for FinishMatchResult.
            Assert.True(MatchAbi.RequestQuitMatch());
            Frames(1);
            Assert.True(fixture.Library.Match.Current!.Ended);
        }
    }

    [Theory]
    [InlineData("login screen", 0)]
    [InlineData("login screen", 1)]
    [InlineData("login screen", 2)]
    [InlineData("error", 0)]
    [InlineData("error", 1)]
    [InlineData("error", 2)]
    [InlineData("restart", 0)]
    [InlineData("restart", 1)]
    [InlineData("restart", 2)]
    public void A_match_ends_with_its_login_and_nothing_of_it_reaches_the_next_player(string way, int stage)
    {
        Start();
        LogIn("token-1");
        MatchAt(stage);

        switch (way)
        {
            case "login screen":
                Assert.True(AbiClient.EnterLoginScreen());
                break;
            case "error":
                AbiClient.RequestError("E1");
                break;
            default:
                // Ends and starts the library within the same process, so anything kept in static
                // state would survive into the next login.
                AbiClient.AppEnd();
                Start();
                break;
        }
        // A pending request does not start with nobody logged in.
        Frames(3);
        Assert.Null(fixture.Library.Match.Current);
        // The stage is part of the condition because only a match that was still pending must
        // never have been announced; at stages 1 and 2 it had already started.
        Assert.DoesNotContain(AbiClient.Calls, c => c.StartsWith("proxy:match|", StringComparison.Ordinal) && stage == 0);
        LogIn("token-2");

        // Both exports must refuse: the second player has neither a result to finish nor a hand to
        // read.
        Assert.False(MatchAbi.FinishMatchResult());
        Assert.False(MatchAbi.GetCardData(0));
        Assert.Equal(0, fixture.Library.Player!.Stats.GetValueOrDefault("trainingMatches"));
        // Nothing left over blocks the next player's request.
        Assert.True(AbiClient.SendJsonRPC("RequestTraining", "{\"diff\":0}"));
        Frames(2);
        Assert.Equal("match", fixture.Library.State);
    }

    [Fact]
    public void An_ended_league_match_pays_its_own_player_at_the_logout()
    {
        Start();
        LogIn("token-1");
        MatchAt(1, league: true);
        // The computer gives up, so the human wins. The gold is read after the match has ended but
        // before the logout, which makes the later rise the payment made by logging out.
        fixture.Library.Match.Current!.Forfeit(OfflineMatch.Computer);
        Frames(1);
        var gold = fixture.Library.Player!.Gold;

        Assert.True(AbiClient.EnterLoginScreen());
        LogIn("token-1");

        var player = fixture.Library.Player!;
        Assert.Equal(1, player.Stats.GetValueOrDefault("wins"));
        Assert.True(player.Gold > gold, "the win's gold was paid");
        Assert.Null(player.OpenMatch);
    }

    [Fact]
    public void A_league_match_left_by_closing_the_game_is_lost_by_knock_out_at_the_next_start_and_the_player_told()
    {
        Start();
        LogIn("token-1");
        // A known league and medal count make the loss exact: 100 medals less 18 leaves 82.
        Assert.True(fixture.Library.ChangePlayer(p =>
        {
            p.League = 101;
            p.Medals = 100;
        }));
        MatchAt(1, league: true);
        // The process dies mid-match: what is on disk is what was saved when the match began.
        var saved = File.ReadAllText(fixture.Library.SavePath);
        var path = fixture.Library.SavePath;
        // Restart may write a save of its own, so the text read before it is put back afterwards;
        // otherwise the next start would not see the state of a process that was killed.
        fixture.Restart();
        File.WriteAllText(path, saved);
        AbiClient.Reset();

        Start();
        LogIn("token-1");

        var player = fixture.Library.Player!;
        Assert.Equal(82u, player.Medals);
        Assert.Equal(1, player.Stats.GetValueOrDefault("matches"));
        Assert.Null(player.OpenMatch);
        Assert.Contains(MatchHost.LeftMatchMail, player.Mails[0].Body, StringComparison.Ordinal);
        // Settled once only.
        Assert.True(AbiClient.EnterLoginScreen());
        LogIn("token-1");
        Assert.Equal(82u, fixture.Library.Player!.Medals);
    }

    [Fact]
    public void AppEnd_inside_a_match_callback_stops_the_match_delivery()
    {
        Start();
        LogIn("token-1");
        MatchAt(1);
        // Starts at -1, a value the counter cannot have, so the test also fails if no tick ever
        // arrives.
        var afterEnd = -1;
        MatchAbi.OnTick = () =>
        {
            // The library is ended from inside its own callback, while the frame that delivers the
            // reports is still running. The remaining reports of that frame and the later frames
            // must leave the counter where it stood.
            AbiClient.AppEnd();
            afterEnd = MatchAbi.Callbacks;
        };

        Frames(3);

        Assert.Equal(afterEnd, MatchAbi.Callbacks);
        Assert.False(MatchAbi.GetCardData(0));
    }
}
