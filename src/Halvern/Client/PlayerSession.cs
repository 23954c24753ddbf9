/*
 * Awake builds the managers in dependency order, and the application callbacks then save
 * preferences and switch local notifications on or off. One LobbyManager component stands behind
 * five of the interfaces, so those properties share the same state. Pausing and quitting both save
 * and register notifications, while resuming clears them.
 */
using Engine.Core;
using Halvern.FTUE;

namespace Halvern.Manager;

/// <summary>
/// The logged-in player's session: it creates the meta managers that mirror the native player document, the
/// per-player preferences, the local notifications and the rating prompt, and hands the managers out behind their
/// interfaces. Everything it holds ends with it.
/// </summary>
public class PlayerSession : Behaviour, PluginManager.ISession
{
    /// <summary>
    /// This and the other properties are null until Awake has run, despite their non-nullable
    /// types.
    /// </summary>
    public IRewardManager rewardManager { get; private set; } = null!;

    public ICardManager cardManager { get; private set; } = null!;

    public IQuestManager questManager { get; private set; } = null!;

    public IShopManager shopManager { get; private set; } = null!;

    public IPlayerManager playerManager { get; private set; } = null!;

    public IMailManager mailManager { get; private set; } = null!;

    public ILeaderboardManager leaderboardManager { get; private set; } = null!;

    public PlayerPrefsManager prefsManager { get; private set; } = null!;

    public LocalNotifications localNotifications { get; private set; } = null!;

    public RattingManager ratingManager { get; private set; } = null!;

    protected override void Awake()
    {
        var lobby = gameObject.AddComponent<LobbyManager>();
        rewardManager = lobby;
        cardManager = lobby;
        playerManager = lobby;
        mailManager = lobby;
        leaderboardManager = lobby;
        shopManager = gameObject.AddComponent<ShopManager>();
        questManager = gameObject.AddComponent<QuestManager>();
        // Needs playerManager assigned above; the result may be null, which gives the preferences
        // an empty player id.
        var player = playerManager.GetPlayerData();
        prefsManager = new PlayerPrefsManager(player?.id ?? string.Empty, player, rewardManager.GetRewards(), FTUEManager.GetFTUEMatchProgress());
        localNotifications = gameObject.AddComponent<LocalNotifications>();
        // Setup receives three managers, so it must come after they are assigned.
        localNotifications.Setup(playerManager, rewardManager, questManager);
        ratingManager = gameObject.AddComponent<RattingManager>();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            // The null-conditional calls here and below let a callback pass harmlessly if Awake
            // has not created these objects.
            prefsManager?.Save();
            localNotifications?.RegisterNotifications();
        }
        else
        {
            localNotifications?.ClearNotifications();
        }
    }

    protected override void OnApplicationQuit()
    {
        prefsManager?.Save();
        localNotifications?.RegisterNotifications();
    }

    /// <summary>
    /// Saves once more when the component goes away, but registers no notifications, unlike pause
    /// and quit.
    /// </summary>
    protected override void OnDestroy() => prefsManager?.Save();
}
