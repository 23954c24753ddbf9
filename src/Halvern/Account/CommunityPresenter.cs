using Halvern.Manager;
using Halvern.UI.Lobby.Community;
using Kestrune.UI.View;

namespace Halvern.Account;

/// <summary>The community page: the player among the friends (no social sign-in here, so the player alone).</summary>
public sealed class CommunityPresenter : Presenter<CommunityView>
{
    private readonly IPlayerManager playerManager;

    public CommunityPresenter(IViewManager viewManager, ICardManager cardManager, IPlayerManager playerManager, PlayerPrefsManager prefsManager)
        : base(viewManager)
    {
        _ = (cardManager, prefsManager);
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        shouldStack = false;
    }

    protected override void Setup()
    {
        view!.FacebookVisible = true;
        view.onPageFullScreen += Fill;
    }

    protected override void OnDisposing()
    {
        if (view is not null)
        {
            view.onPageFullScreen -= Fill;
        }
        base.OnDisposing();
    }

    private void Fill()
    {
        if (playerManager.GetPlayerData() is { } player)
        {
            view!.Leaderboard = [new LeaderboardPlayer { name = player.name, medals = (int)player.medals, level = (int)player.level, isPlayer = true }];
        }
    }
}
