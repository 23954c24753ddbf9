using System.Globalization;
using Halvern.Manager;
using Halvern.UI.Lobby.Leaderbord;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Account;

/// <summary>The leaderboard page: the ranking asked of the library when the page comes to rest, and the season's end.</summary>
public sealed class LeaderboardPresenter : Presenter<LeaderboardView>
{
    private readonly ILeaderboardManager leaderboardManager;
    private HallOfFamePresenter? hallOfFamePresenter;

    public LeaderboardPresenter(IViewManager viewManager, ICardManager cardManager, ILeaderboardManager leaderboardManager, IPlayerManager playerManager)
        : base(viewManager)
    {
        _ = (cardManager, playerManager);
        this.leaderboardManager = leaderboardManager ?? throw new ArgumentNullException(nameof(leaderboardManager));
        shouldStack = false;
    }

    protected override void Setup()
    {
        view!.onPageFullScreen += Fill;
        view.onHallOfFame = ShowHallOfFame;
    }

    protected override void OnDisposing()
    {
        if (view is not null)
        {
            view.onPageFullScreen -= Fill;
        }
        base.OnDisposing();
        hallOfFamePresenter?.Dispose();
    }

    private void Fill()
    {
        var end = UIConfiguration.Epoch.AddMilliseconds(leaderboardManager.GetSeasonEnd());
        view!.SeasonEnds = "Season ends " + end.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " UTC";
        leaderboardManager.GetLeaderboard(rows =>
        {
            if (IsPresenting && view is not null)
            {
                view.Leaderboard = rows;
            }
        });
        leaderboardManager.GetHallOfFame(rows =>
        {
            if (IsPresenting && view is not null && rows.Length > 0)
            {
                view.SetLastSeasonWinner(rows[0].name, rows[0].medals);
            }
        });
    }

    private void ShowHallOfFame()
    {
        if (!IsPresenting)
        {
            return;
        }
        hallOfFamePresenter?.Dispose();
        hallOfFamePresenter = new HallOfFamePresenter(viewManager, leaderboardManager);
        hallOfFamePresenter.Present();
    }
}
