/*
 * Gives up a running match to reach the result screen, then checks when the library's LastResult
 * is filled in. It must stay null while the result is merely shown, replaced or shut down with the
 * game, and be set once Continue has led back to the lobby.
 */
using Engine.Core;
using Engine.UI;
using Halvern.Manager;
using Halvern.UI.Match;

namespace Halvern.Tests.MatchUi;

/// <summary>Only the player's Continue tells the library that the result was seen.</summary>
public sealed class ResultFinishTests : IDisposable
{
    private readonly MatchScreenFixture match = new();

    public void Dispose() => match.Dispose();

    /// <summary>
    /// SingleOrDefault throws when two result windows are open together, so each use also checks
    /// that a replaced screen has closed.
    /// </summary>
    private MatchResultWindow? OpenResult() => GameObject.FindObjectsOfType<MatchResultWindow>().SingleOrDefault(w => w.IsOpened);

    private void ForfeitToResult()
    {
        match.StartCombat();
        Assert.True(MatchManager.RequestQuitMatch(), "the match is given up");
        Assert.True(match.Until(() => OpenResult() is not null, 300), "the result opens in " + PluginManager.MachineState);
    }

    [Fact]
    public void A_second_result_report_replaces_the_screen_without_finishing_and_the_players_continue_finishes()
    {
        ForfeitToResult();

        // Reporting Combat and then Result makes the game enter the result a second time without
        // the player touching anything.
        MatchManager.OnMatchCallback("MatchState", "Combat");
        MatchManager.OnMatchCallback("MatchState", "Result");
        Assert.True(match.Until(() => OpenResult() is not null, 300), "the second result opens");
        // Leaves room for a late finish from the replaced screen to show up before the null check.
        match.Frames(10);

        Assert.Null(match.Shell.Bridge.Library.Match.LastResult);
        Assert.Equal("match", PluginManager.MachineState);
        match.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(OpenResult()!.continueButton!.gameObject));
        Assert.True(match.Until(() => PluginManager.MachineState == "lobby", 300), "back in the lobby");
        Assert.NotNull(match.Shell.Bridge.Library.Match.LastResult);
    }

    [Fact]
    public void Quitting_the_game_with_the_result_open_leaves_the_result_unseen()
    {
        ForfeitToResult();

        match.Shell.Host.Shutdown();

        Assert.Null(match.Shell.Bridge.Library.Match.LastResult);
    }
}
