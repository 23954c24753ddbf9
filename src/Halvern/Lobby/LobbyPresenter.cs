using Halvern.Manager;
using Halvern.StaticData.Data;
using Kestrune.Audio;
using Kestrune.Localisation;
using Kestrune.UI.View;

namespace Halvern.Lobby;

/// <summary>
/// The lobby hub, for now one window of what the managers read: it shows the player, the collection and the reward
/// slots, refreshes them when the player or the slots change, and keeps the same snapshot in the player's preferences.
/// </summary>
public sealed class LobbyPresenter : Presenter<LobbyWindow>
{
    private readonly IPlayerManager playerManager;
    private readonly ICardManager cardManager;
    private readonly IRewardManager rewardManager;
    private readonly PlayerPrefsManager prefsManager;
    private bool requestMatch;

    public LobbyPresenter(
        IViewManager viewManager,
        IPlayerManager playerManager,
        IMailManager mailManager,
        ICardManager cardManager,
        IQuestManager questManager,
        IShopManager shopManager,
        IRewardManager rewardManager,
        ILeaderboardManager leaderboardManager,
        SoundManager? soundManager,
        MusicManager? musicManager,
        PlayerPrefsManager prefsManager)
        : base(viewManager)
    {
        _ = (mailManager, questManager, shopManager, leaderboardManager, soundManager, musicManager);
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        this.rewardManager = rewardManager ?? throw new ArgumentNullException(nameof(rewardManager));
        this.prefsManager = prefsManager ?? throw new ArgumentNullException(nameof(prefsManager));
        shouldStack = false;
    }

    /// <summary>Whether a match is being requested; the least lobby only records it.</summary>
    public bool RequestMatch
    {
        get => requestMatch;
        set => requestMatch = value;
    }

    /// <summary>The lines the window shows now.</summary>
    public LobbyLines Lines()
    {
        var player = playerManager.GetPlayerData();
        var league = player is null ? string.Empty : LeagueName(player.leagueId);
        return LobbyLines.From(player, cardManager.GetCardsData(), rewardManager.GetRewards(), league);
    }

    /// <summary>The shown name of a league: its scene asset's name text.</summary>
    public static string LeagueName(ulong leagueId)
    {
        var league = StaticData.StaticData.GetEntityComponent<GMatchLeague>(leagueId);
        if (league is null)
        {
            return leagueId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        var key = league.sceneAssetId + "_name";
        var text = Localisation.GetLocaleText("item", key, "text");
        // Without the tables loaded the key comes back: the asset name reads better.
        return text == key ? league.sceneAssetId : text;
    }

    protected override void Setup()
    {
        playerManager.ListenPlayerChanges(Refresh);
        rewardManager.ListenRewardChanges(Refresh);
        Refresh();
        // Later changes are written with the session's saves (pause, quit, logout), not on the frame they arrive.
        prefsManager.Save();
    }

    protected override void OnDisposing()
    {
        playerManager.StopListeningPlayer(Refresh);
        rewardManager.StopListeningReward(Refresh);
        base.OnDisposing();
    }

    private void Refresh()
    {
        view?.Show(Lines());
        prefsManager.PlayerData = playerManager.GetPlayerData();
        prefsManager.RewardsData = rewardManager.GetRewards();
    }
}
