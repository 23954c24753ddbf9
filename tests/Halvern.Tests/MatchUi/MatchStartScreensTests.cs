/*
 * Samples the screens on every frame while a training match starts, then checks what was gathered
 * once the fixture has reached combat. The callback given to StartCombat runs after each tick up
 * to the first combat frame and writes into locals, because the loading and versus screens may be
 * gone by the time StartCombat returns. The theory needs no match and calls the presenter's text
 * function directly.
 */
using Engine.Core;
using Halvern.Manager;
using Halvern.UI.Match;
using Halvern.Windows;
using Kestrune.Localisation;

namespace Halvern.Tests.MatchUi;

/// <summary>From the loading screen through the versus screen to combat, on the offline library.</summary>
public sealed class MatchStartScreensTests : IDisposable
{
    private readonly MatchScreenFixture match = new();

    public void Dispose() => match.Dispose();

    [Fact]
    public void The_loading_ends_waiting_for_the_match_and_the_versus_screen_shows_both_players_before_combat()
    {
        var loadingTexts = new HashSet<string>();
        string? human = null;
        string? opponent = null;
        float speed = 0f;
        bool versusOpenInCombat = false;
        match.StartCombat(eachFrame: () =>
        {
            foreach (var loading in GameObject.FindObjectsOfType<LoadingScreen>(includeInactive: true))
            {
                loadingTexts.Add(loading.Text);
            }
            if (GameObject.FindObjectOfType<MatchIntroWindow>() is { IsClosed: false } versus)
            {
                human = versus.humanPlayer!.playerName!.text;
                opponent = versus.opposantPlayer!.playerName!.text;
                speed = versus.Speed;
                // The flag is sticky: a single frame with the versus screen open during combat is
                // enough to fail the test.
                versusOpenInCombat |= MatchManager.MatchState == MatchManager.EMatchState.Combat && versus.IsOpened;
            }
        });

        Assert.True(loadingTexts.Contains(Localisation.GetLocaleText("gui", "WAITING_MATCH", "text")), string.Join(" | ", loadingTexts));
        var players = match.Game.GetPlayers();
        Assert.Equal(players.Single(p => p.data.isHuman).data.name, human);
        Assert.Equal(players.Single(p => !p.data.isHuman).data.name, opponent);
        Assert.InRange(speed, MatchIntroWindow.MinSpeed, MatchIntroWindow.MaxSpeed);
        Assert.False(versusOpenInCombat);
        // Thirty more ticks give the versus screen time to go; afterwards it may be destroyed or
        // merely closed.
        match.Frames(30);
        Assert.True(GameObject.FindObjectOfType<MatchIntroWindow>(includeInactive: true) is null or { IsClosed: true });
    }
    /// <summary>
    /// Step 4 of 4 gives the waiting text, and a total of zero gives an empty line. Sizes are
    /// divided by 1000 and cut, not rounded, so 999 of 1999 reads 0/1 kb.
    /// </summary>
    [Theory]
    [InlineData(4, 0UL, 0UL, null)]
    [InlineData(3, 0UL, 0UL, "")]
    [InlineData(1, 2_500_000UL, 10_000_000UL, "2500/10000 kb")]
    [InlineData(0, 999UL, 1_999UL, "0/1 kb")]
    public void The_loading_line_shows_the_download_until_every_step_is_done(int step, ulong downloaded, ulong total, string? text)
    {
        Assert.Equal(text ?? Localisation.GetLocaleText("gui", "WAITING_MATCH", "text"),
            Halvern.MatchUi.MatchLoadingPresenter.LoadingText(step, 4, downloaded, total));
    }
}
