/*
 * Plays a training match through the screen alone: it drags cards that are ready and affordable,
 * taps the field now and then, and ticks until the combat ends. It then compares the result window
 * with MatchManager.lastMatchResult and taps through to the lobby. The expected values come from
 * that result, so the test holds whether the match is won, lost or drawn.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvern.Manager;
using Halvern.UI.Match;

namespace Halvern.Tests.MatchUi;

/// <summary>A whole training match against the computer, played by drags and taps only, back to the lobby.</summary>
public sealed class WholeMatchTests : IDisposable
{
    private readonly MatchScreenFixture match = new();

    public void Dispose() => match.Dispose();

    [Fact]
    public void A_match_is_played_by_drags_and_taps_through_the_result_and_back_to_the_lobby()
    {
        var window = match.StartCombat();
        var plays = 0;
        var taps = 0;
        var lanes = new[] { new Vector3(-4.5f, 0f, 8.5f), new Vector3(4.5f, 0f, 8.5f) };
        var frames = 0;
        var nextTap = 100;
        // The frame limit ends the loop if the combat does not; the state check after it then
        // fails.
        while (MatchManager.MatchState == MatchManager.EMatchState.Combat && frames < 6000)
        {
            if (frames % 20 == 0 && window.IsOpened)
            {
                for (int slot = 0; slot < 4; slot++)
                {
                    var card = window.deck[slot];
                    if (card.gameObject.activeSelf && card.State == InGameActionStates.Ready && card.GetData() is { } data
                        && data.commandPoints <= MatchManager.CommandPoints)
                    {
                        // Alternates between the two lanes. The drag is counted as 15 frames, so
                        // the next attempt comes when the count reaches another multiple of 20.
                        match.DragCard(slot, lanes[plays++ % 2]);
                        frames += 15;
                        break;
                    }
                }
            }
            // Compares with >= because a drag moves the count on by 15 and could jump over an
            // exact value.
            if (frames >= nextTap)
            {
                nextTap += 300;
                match.Tap(new Vector3(plays % 2 == 0 ? -3f : 3f, 0f, 12f));
                taps++;
            }
            match.Tick();
            frames++;
        }
        Assert.Equal(MatchManager.EMatchState.Result, MatchManager.MatchState);
        Assert.True(plays >= 5, $"{plays} cards played");
        Assert.True(taps > 0);

        MatchResultWindow? result = null;
        Assert.True(match.Until(() => (result = GameObject.FindObjectOfType<MatchResultWindow>()) is { IsOpened: true }, 300),
            "the result opens: " + PluginManager.MachineState + " " + (result is null ? "no window" : "window " + result.IsOpened) + " " + string.Join("; ", match.Shell.Bridge.Library.Warnings.TakeLast(3)));
        var outcome = MatchManager.lastMatchResult!;
        var human = outcome.players.Single(p => p.isHuman);
        var computer = outcome.players.Single(p => !p.isHuman);
        if (!outcome.koWin)
        {
            // A side scores one point for each of the other's three towers that has fallen: a
            // computer with 2 left gives the player 1. After a knock-out win this sum is not
            // checked.
            Assert.Equal(3 - computer.towers, result!.PlayerScore);
            Assert.Equal(3 - human.towers, result.OpponantScore);
        }
        // The draw is tested first, since 255 names no winning team; only then does it matter who
        // won and whether by knock-out.
        var expected = outcome.winnerTeamId == 255 ? MatchResultWindow.EMatchResult.draw
            : outcome.PlayerIsWinner ? (outcome.koWin ? MatchResultWindow.EMatchResult.fullwin : MatchResultWindow.EMatchResult.win)
            : MatchResultWindow.EMatchResult.lose;
        Assert.Equal(expected, result!.Result);

        match.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(result.continueButton!.gameObject));
        Assert.True(match.Until(() => PluginManager.MachineState == "lobby", 300), "back in the lobby");
        Assert.Null(Halvern.Match.MatchGame.Instance());
    }
}
