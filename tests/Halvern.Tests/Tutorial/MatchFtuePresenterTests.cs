using Halvern.Manager;
using Halvern.Manager.States;
using Halvern.Tests.MatchUi;
using Halvern.UI.Presenter;

namespace Halvern.Tests.Tutorial;

/// <summary>The hints of a new player's first online match, played against the offline library.</summary>
public sealed class MatchFtuePresenterTests : IDisposable
{
    private readonly MatchScreenFixture match = new();

    public void Dispose() => match.Dispose();

    private static MatchFtuePresenter Hints => ((MatchState)PluginManager.CurrentState!).FtuePresenter!;

    [Fact]
    public void The_first_match_opens_with_the_energy_tip_then_a_full_hand_gets_the_drop_hint_and_a_play_ends_it()
    {
        var window = match.StartCombat();
        var hints = Hints;
        Assert.Equal(0u, hints.FtueStep);
        Assert.True(match.Until(() => hints.CurrentState is MatchFtuePresenter.HintEnergy, 30), "the energy tip comes first");
        Assert.True(window.energyTip!.activeSelf);
        Assert.Contains("ftuematch1intro_colonel", hints.DialogPresenter.Said);

        Assert.True(match.Until(() => hints.CurrentState is MatchFtuePresenter.SecondFTUE, 400), "back to the root after its 5 s");
        Assert.False(window.energyTip.activeSelf);
        Assert.True(match.Until(() => hints.CurrentState is MatchFtuePresenter.PlayCard, 400), "a full hand");
        Assert.True(MatchManager.CommandPoints > MatchFtuePresenter.SecondFTUE.FullEnergy);
        Assert.True(match.Until(() => hints.View!.IsShowingDropCard, 30), "the drop hint on the hand");

        match.DragCard(0, new System.Numerics.Vector3(-4.5f, 0f, 8.5f));

        Assert.True(match.Until(() => hints.CurrentState is MatchFtuePresenter.SecondFTUE, 200), "the hand changed");
        Assert.False(hints.View!.IsShowingDropCard);
    }
}
