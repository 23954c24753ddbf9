using Halvern.Manager;
using Halvern.UI.Lobby.Leaderbord;
using Kestrune.UI.View;

namespace Halvern.Account;

/// <summary>Fills the hall of fame with the past seasons' winners.</summary>
public sealed class HallOfFamePresenter : Presenter<PopupHallOfFame>
{
    private readonly ILeaderboardManager leaderboardManager;

    public HallOfFamePresenter(IViewManager viewManager, ILeaderboardManager leaderboardManager)
        : base(viewManager)
    {
        this.leaderboardManager = leaderboardManager ?? throw new ArgumentNullException(nameof(leaderboardManager));
    }

    protected override void Setup()
    {
        view!.Title = "Hall of fame";
        leaderboardManager.GetHallOfFame(rows =>
        {
            if (view is not null)
            {
                view.HallOfFame = rows;
            }
        });
    }
}
