/*
 * Shows the hall of fame popup and opens a winner's profile from it. Setup sets the title, asks
 * the leaderboard manager for the rows and subscribes to name clicks; the answer fills both Shown
 * and the view. Clicks go through one PlayerProfileOpener, which is disposed with this presenter
 * once the click handler is off.
 */
using Halvern.Manager;
using Halvern.UI.Lobby.Leaderbord;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>The past seasons' winners, newest first; a name opens that player's profile.</summary>
public sealed class HallOfFamePresenter : Presenter<PopupHallOfFame>
{
    private readonly ILeaderboardManager leaderboardManager;
    private readonly IPlayerManager playerManager;
    private readonly ICardManager cardManager;
    /// <summary>
    /// Held in a field so that OnDisposing takes off the same delegate that Setup added.
    /// </summary>
    private readonly Action<string> onSelectPlayer;
    private readonly PlayerProfileOpener profiles;

    public HallOfFamePresenter(IViewManager viewManager, ICardManager cardManager, IPlayerManager playerManager, ILeaderboardManager leaderboardManager)
        : base(viewManager)
    {
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        profiles = new PlayerProfileOpener(viewManager, playerManager, cardManager);
        this.leaderboardManager = leaderboardManager ?? throw new ArgumentNullException(nameof(leaderboardManager));
        onSelectPlayer = OnSelectPlayer;
    }

    /// <summary>The winners shown (tests).</summary>
    public HallOfFameEntry[] Shown { get; private set; } = [];

    /// <summary>The profile popup opened last (tests).</summary>
    public PlayerProfilePresenter? Profile => profiles.Current;

    protected override void Setup()
    {
        view!.Title = Halvern.Windows.WindowParts.Gui("ranks_hall_of_fame").Text;
        leaderboardManager.GetHallOfFame(rows =>
        {
            // The callback may run after the popup has closed, so its rows are dropped unless the
            // presenter is still presenting with a view. Null rows become an empty array.
            if (IsPresenting && view is not null)
            {
                Shown = rows ?? [];
                view.HallOfFame = Shown;
            }
        });
        view.onPlayerSelected += onSelectPlayer;
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        if (view is not null)
        {
            view.onPlayerSelected -= onSelectPlayer;
        }
        profiles.Dispose();
    }

    private void OnSelectPlayer(string name)
    {
        if (!IsPresenting)
        {
            return;
        }
        profiles.Open(name);
    }
}
