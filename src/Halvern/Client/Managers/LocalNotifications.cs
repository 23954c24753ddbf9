using Engine.Core;
using Halvern.Windows;

namespace Halvern.Manager;

/// <summary>
/// The player's local notifications: when a chest finishes unlocking and when the next quest arrives. The desktop has
/// no notification centre, so the schedule is kept here for whoever shows it.
/// </summary>
public sealed class LocalNotifications : Behaviour
{
    private readonly List<(DateTime At, string Text)> scheduled = new();
    private IPlayerManager? playerManager;
    private IRewardManager? rewardManager;
    private IQuestManager? questManager;

    /// <summary>What is scheduled now: when, and the text id of the notification.</summary>
    public IReadOnlyList<(DateTime At, string Text)> Scheduled => scheduled;

    public void Setup(IPlayerManager players, IRewardManager rewards, IQuestManager quests)
    {
        playerManager = players;
        rewardManager = rewards;
        questManager = quests;
    }

    public void RegisterNotifications()
    {
        scheduled.Clear();
        if (playerManager?.GetPlayerData() is null)
        {
            return;
        }
        var now = PluginManager.ServerTime;
        if (rewardManager?.GetRewards() is { } rewards)
        {
            for (var i = 0; i < Math.Min(4, rewards.rewards.Length); i++)
            {
                var r = rewards.rewards[i];
                var end = UIConfiguration.Epoch.AddMilliseconds(r.creationDate).AddSeconds(r.consumeCooldown);
                if (!r.isLocked && !string.IsNullOrEmpty(r.assetId) && end > now)
                {
                    scheduled.Add((end, "notification_chest_ready"));
                }
            }
        }
        if (questManager is not null && questManager.GetNextQuestTime() is > 0 and var next)
        {
            var at = UIConfiguration.Epoch.AddSeconds(next);
            if (at > now)
            {
                scheduled.Add((at, "notification_quest_ready"));
            }
        }
    }

    public void ClearNotifications() => scheduled.Clear();
}
