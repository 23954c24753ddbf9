/*
 * Fills the result window with fixed figures for a won match, and gives it a chest widget built by
 * PopupChestOpenTestPresenter's SampleChest.
 */
using Halvern.Match;
using Halvern.UI.Match;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>Shows <see cref="MatchResultWindow"/> alone: a won match, 2 to 1, 15 gold and a chest.</summary>
public sealed class MatchResultWindowTestPresenter : FakePresenter<MatchResultWindow>
{
    protected override void Setup()
    {
        if (view is null)
        {
            return;
        }
        view.HumanPlayer = new MatchResultData.Player { name = "Player", isHuman = true };
        view.OpponantPlayer = new MatchResultData.Player { name = "Cog42", teamId = 1 };
        view.PlayerScore = 2;
        view.OpponantScore = 1;
        view.Medals = 31;
        view.MedalsBonus = 3;
        view.GoldReward = 15;
        // Set by hand, not worked out from the scores here, so changing the 2 to 1 above calls for
        // a matching change on this line.
        view.Result = MatchResultWindow.EMatchResult.win;
        var chest = PopupChestOpenTestPresenter.SampleChest("chest02", new Engine.Mathematics.Color(0.76f, 0.49f, 0.23f, 1f), "C");
        chest.SetActive(true);
        // The window takes the widget component, not the game object, so the chest is switched on
        // first through the object itself.
        view.ChestReward = chest.GetComponent<Halvern.UI.Chest.ChestWidget>();
    }
}
