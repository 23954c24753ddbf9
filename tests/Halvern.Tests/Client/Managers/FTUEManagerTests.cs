/*
 * Checks the tutorial's progress rules on a logged-in session. FTUEManager reads the steps from
 * the player's achievements, sends an "FtueComplete" request to finish one and runs the caller's
 * callback when the change is reported. The callback therefore comes on a later frame for a step
 * just completed, and within the call for one that the library's document already holds as
 * complete. Prepare edits that state directly and Until steps frames until its condition holds.
 */
using Halvern.FTUE;
using Halvern.Manager;
using Halvern.Meta;

namespace Halvern.Tests.Client.Managers;

public sealed class FTUEManagerTests : IDisposable
{
    private readonly SessionFixture fixture = new SessionFixture().LogIn();

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData(0u, false)]
    [InlineData(1u, false)]
    [InlineData(2u, true)]
    public void The_tutorial_counts_as_complete_after_two_match_wins(uint progress, bool complete)
    {
        // Match wins are kept as the progress of this one achievement; 1 is the last value that
        // still counts as unfinished.
        fixture.Prepare(s => s.Achievement("FtueMatchLeague")!.Progress = progress);

        Assert.Equal(progress, FTUEManager.GetFTUEMatchProgress());
        Assert.Equal(complete, FTUEManager.IsFtueCompleted());
    }

    [Fact]
    public void Completing_a_step_grants_its_reward_and_runs_its_callback_once()
    {
        var calls = 0;

        FTUEManager.SetAchievementCompleted("FtueLobbyIntro", () => calls++);
        fixture.Until("the step is completed", () => calls > 0);
        // Raises another change on the same step. A callback still registered after its first run
        // would be called again here.
        fixture.Prepare(s => s.Achievement("FtueLobbyIntro")!.Progress = 2);

        Assert.Equal(1, calls);
        Assert.True(FTUEManager.IsAchievementCompleted("FtueLobbyIntro"));
        // A new player owns 250 gold, so 650 means a reward of 400, granted once.
        Assert.Equal(650u, LobbyManager.PlayerData!.gold);
        Assert.Equal(("FtueComplete", MetaJson.TextMember("name", "FtueLobbyIntro")), fixture.Library.Requests.Received[^1]);
    }

    [Fact]
    public void A_completed_step_calls_back_at_once_and_asks_nothing()
    {
        fixture.Prepare(s => s.Achievement("FtueSecondIntro")!.Progress = 1);
        // Counted after Prepare, so that only requests caused by the call under test could raise
        // it.
        var asked = fixture.Requests.Count;
        var calls = 0;

        FTUEManager.SetAchievementCompleted("FtueSecondIntro", () => calls++);

        Assert.Equal(1, calls);
        Assert.Equal(asked, fixture.Requests.Count);
    }

    [Fact]
    public void A_second_request_after_the_library_took_the_first_calls_back_at_once_and_the_first_runs_once()
    {
        var calls = new List<string>();

        FTUEManager.SetAchievementCompleted("FtueUpgradeCard", () => calls.Add("first"));
        // The library's document already holds the completed step; only its change report waits for the next frame.
        FTUEManager.SetAchievementCompleted("FtueUpgradeCard", () => calls.Add("second"));
        Assert.Equal(new[] { "second" }, calls);
        fixture.Until("the change", () => calls.Count == 2);
        // Two more frames would bring out a repeated call of either callback.
        fixture.Step(2);

        Assert.Equal(new[] { "second", "first" }, calls);
    }

    /// <summary>
    /// The name is the segment after "achievements/-/", and a member following it, such as
    /// "/progress", is dropped. A path without that whole form comes back unchanged, even when it
    /// contains "/-/".
    /// </summary>
    [Theory]
    [InlineData("/game/player/achievements/-/FtueMatchLeague/progress", "FtueMatchLeague")]
    [InlineData("/game/player/achievements/-/FtueLobbyIntro", "FtueLobbyIntro")]
    [InlineData("/game/player/achievements", "/game/player/achievements")]
    [InlineData("/-/FtueLobbyIntro", "/-/FtueLobbyIntro")]
    public void The_step_name_comes_from_the_change_path(string path, string name)
    {
        Assert.Equal(name, FTUEManager.NameOf(path));
    }
}
