using Halvern.UI.Season;
using Kestrune.UI.View;
using Nexor.Stavex;

namespace Halvern.Tests.Windows;

/// <summary>The season promotion's opening: it takes input from its start and a tap or the back key cuts it short.</summary>
public sealed class SeasonPromotionPopupTests : IDisposable
{
    private readonly PopupWorld world = new();

    public void Dispose() => world.Dispose();

    // Stands in for an opening animation: every state asks for 5 seconds.
    private sealed class SlowStates : IStateBehaviour
    {
        public float GetDuration(int stateHash) => 5f;

        public bool OnEnterState(int stateHash) => true;

        public void OnExitState(int stateHash)
        {
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_or_the_back_key_during_the_opening_moves_on_to_the_opened_state(bool tap)
    {
        var view = world.Load<PopupSeasonPromotion>();
        view.RegisterBehaviour(new SlowStates());
        view.Open();
        world.Host.Step(3);
        Assert.IsType<PopupSeasonPromotion.Opening>(view.CurrentState);
        Assert.True(view.Interactable);

        if (tap)
        {
            world.TapAnywhere();
        }
        else
        {
            view.Back();
            world.Host.Step();
        }

        Assert.IsType<View.OpenedState<View>>(view.CurrentState);
    }
}
