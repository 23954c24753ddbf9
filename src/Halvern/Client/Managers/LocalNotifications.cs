using System.Globalization;
using Engine.Diagnostics;
using Engine.Storage;
using Engine.Threading;
using Engine.Timing;
using Halvern.Meta;
using Halvern.StaticData.Data;
using Halvern.Windows;
using Kestrune.Localisation;
using Services;
using Services.Notifications;
using Engine.Core;

namespace Halvern.Manager;

/// <summary>
/// The reminders the device shows while the game is in the background: chests whose timers end, the free and the star
/// chest, the season's end, the next quest, a nudge when chests wait and none unlocks, and two come-back reminders.
/// The player session rebuilds them at every pause and clears them at every resume.
/// </summary>
public sealed class LocalNotifications : Behaviour
{
    public const string PermissionKey = "RegisterNotifications";
    public const string IdsKey = "NOTIFICATION_IDS";
    public const string SmallIcon = "notification_icon";

    private const string SeasonEndPath = "/game/player/seasonEnd";

    private readonly List<string> createdNotifications = new();
    private readonly Action<string> onNotificationReceived = static _ => { };
    private IRewardManager? rewardManager;
    private IPlayerManager? playerManager;
    private IQuestManager? questManager;
    private ILocalNotificationPlugin? subscribed;

    /// <summary>The ids scheduled by the last pass, as decimal texts.</summary>
    public IReadOnlyList<string> CreatedNotifications => createdNotifications;

    /// <summary>Asks once for the permission to show notifications; a granted answer stores the flag (main thread).</summary>
    public static void RegisterForNotifications()
    {
        var queue = MainThreadQueue.Current;
        ServiceRegistry.Current.Messaging.RequestPermissionAsync(outcome => queue.Post(() =>
        {
            if (outcome.IsFaulted || outcome.IsCanceled)
            {
                Log.Warning("notifications: the permission was not granted");
                return;
            }
            PlayerPrefs.SetInt(PermissionKey, 1);
            PlayerPrefs.Save();
        }));
    }

    public void Setup(IPlayerManager playerManager, IRewardManager rewardManager, IQuestManager questManager)
    {
        this.playerManager = playerManager;
        this.rewardManager = rewardManager;
        this.questManager = questManager;
    }

    /// <summary>Clears, then schedules every reminder that applies now, when the permission was granted.</summary>
    public void RegisterNotifications()
    {
        ClearNotifications();
        if (PlayerPrefs.GetInt(PermissionKey, 0) == 0)
        {
            return;
        }
        var serverNow = PluginManager.ServerTime;
        var offset = serverNow - Time.UtcNow;
        var deviceNow = Time.UtcNow;
        var rewards = rewardManager?.GetRewards()?.rewards ?? [];
        var timedChests = 0;
        var lockedChests = 0;
        for (var slot = 0; slot < 4 && slot < rewards.Length; slot++)
        {
            var reward = rewards[slot];
            if (!HoldsChest(reward))
            {
                continue;
            }
            timedChests++;
            if (reward.isLocked)
            {
                lockedChests++;
                continue;
            }
            var end = End(reward);
            if (end > serverNow)
            {
                var name = Localisation.GetLocaleText("item", reward.assetId + "_name", "text");
                RegisterLocalNotification(Gui("notification_chestopen_title"), Gui("notification_chestopen").Replace("{0}", name, StringComparison.Ordinal), end - offset);
            }
        }
        ScheduleSpecialChest(rewards, 4, "notification_freechest", serverNow, offset);
        ScheduleSpecialChest(rewards, 5, "notification_starchest", serverNow, offset);
        if (SeasonEnd() is { } seasonEnd)
        {
            RegisterLocalNotification(Gui("notification_seasonchest_title"), Gui("notification_seasonchest"), seasonEnd);
        }
        if (timedChests > 0 && lockedChests == timedChests)
        {
            RegisterLocalNotification(Gui("notification_nochestunlocking_title"), Gui("notification_nochestunlocking"), deviceNow.AddSeconds(2));
        }
        if (questManager is not null && questManager.GetNextQuestTime() is > 0 and var next)
        {
            RegisterLocalNotification(Gui("notification_newquest_title"), Gui("notification_newquest"), UIConfiguration.Epoch.AddSeconds(next));
        }
        RegisterLocalNotification(Gui("notification_comeback_title"), Gui("notification_comeback"), deviceNow.AddHours(71));
        RegisterLocalNotification(Gui("notification_comeback_title"), Gui("notification_comeback"), deviceNow.AddHours(167));
        PlayerPrefs.SetString(IdsKey, string.Join(";", createdNotifications));
        PlayerPrefs.Save();
    }

    /// <summary>Cancels everything scheduled before and forgets the stored ids.</summary>
    public void ClearNotifications()
    {
        createdNotifications.Clear();
        var plugin = ServiceRegistry.Current.Notifications;
        var stored = PlayerPrefs.GetString(IdsKey, string.Empty);
        if (stored.Length != 0)
        {
            foreach (var piece in stored.Split(';'))
            {
                if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
                {
                    plugin.Cancel(id);
                }
            }
        }
        PlayerPrefs.DeleteKey(IdsKey);
        PlayerPrefs.Save();
        plugin.CancelAll();
    }

    protected override void Awake()
    {
        subscribed = ServiceRegistry.Current.Notifications;
        subscribed.NotificationReceived += onNotificationReceived;
        _ = subscribed.GetLastNotification();
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.NotificationReceived -= onNotificationReceived;
        }
    }

    private static bool HoldsChest(MetaRewardsData.Reward reward) => reward.staticId != 0 && !string.IsNullOrEmpty(reward.assetId);

    private static DateTime End(MetaRewardsData.Reward reward) =>
        UIConfiguration.Epoch.AddMilliseconds(reward.creationDate).AddSeconds(reward.consumeCooldown);

    private static string Gui(string id) => Localisation.GetLocaleText("gui", id, "text");

    private DateTime? SeasonEnd()
    {
        if (playerManager?.GetPlayerData() is not { } player
            || StaticData.StaticData.GetEntityComponent<GMatchSeasonLeague>(StaticData.StaticData.GetLeagueForMedals(player.maxmedals)) is null
            || !DllUtil.IsInitialized
            || !DllUtil.JsonDocGet(SeasonEndPath, out var text)
            || !ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var milliseconds))
        {
            return null;
        }
        return UIConfiguration.Epoch.AddMilliseconds(milliseconds);
    }

    private void ScheduleSpecialChest(MetaRewardsData.Reward[] rewards, int slot, string textId, DateTime serverNow, TimeSpan offset)
    {
        if (slot < rewards.Length && HoldsChest(rewards[slot]) && End(rewards[slot]) is var end && end > serverNow)
        {
            RegisterLocalNotification(Gui(textId + "_title"), Gui(textId), end - offset);
        }
    }

    /// <summary>
    /// Schedules one reminder due at <paramref name="date"/> (a local date is taken as that moment), its delay cut to
    /// whole seconds; a date not in the future schedules nothing.
    /// </summary>
    public void RegisterLocalNotification(string title, string text, DateTime date)
    {
        // Delays are counted in UTC, so they do not move with the device's time zone or its daylight saving.
        var due = date.Kind == DateTimeKind.Local ? date.ToUniversalTime() : date;
        var delay = (long)(due - Time.UtcNow).TotalSeconds;
        if (delay <= 0)
        {
            return;
        }
        var id = ServiceRegistry.Current.Notifications.Schedule(new NotificationConfig(delay, title, text, text, SmallIcon));
        createdNotifications.Add(id.ToString(CultureInfo.InvariantCulture));
    }
}
