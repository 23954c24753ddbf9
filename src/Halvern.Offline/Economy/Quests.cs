/*
 * Keeps two quest lists on the player: one filled at random from a pool, and one chain in which a
 * quest's rule names its successor. Start sets both up once. Consume pays out a quest whose
 * Progress has reached its rule's ActionCount, then either extends the chain or starts a wait, and
 * Refill tops up the random list when that wait has passed. New quests are built by Create, which
 * fixes the reward item and count at that moment, so a claim pays what the quest stored.
 */
using System.Text.Json;
using Halvern.Offline.Meta;
using Halvern.Offline.Rules;
using Halvern.Offline.State;

namespace Halvern.Offline.Economy;

/// <summary>The daily bounties and the star road: drawing, refilling after the list's wait, and claiming.</summary>
public static class Quests
{
    /// <summary>
    /// Does its work only while the player has no lists, so later calls leave running quests and
    /// their progress alone. A list missing from the rules is still added, but stays empty.
    /// </summary>
    public static void Start(PlayerState state, GameRules rules, DateTimeOffset now)
    {
        if (state.Quests.Count > 0)
        {
            return;
        }
        var daily = new QuestListState { Id = rules.DailyQuestList };
        state.Quests.Add(daily);
        if (rules.QuestLists.TryGetValue(rules.DailyQuestList, out var dailyRule))
        {
            // Draw does the work inside the condition and returns false once the pool has nothing
            // new, which ends the loop: with ActiveQuests 3 and a pool of 2 quests, the list ends
            // up with 2.
            while (daily.Conditional.Count < dailyRule.ActiveQuests && Draw(state, rules, daily, now))
            {
            }
        }
        var road = new QuestListState { Id = rules.StarRoadList };
        state.Quests.Add(road);
        if (rules.QuestLists.TryGetValue(rules.StarRoadList, out var roadRule) && roadRule.Linear.Count > 0)
        {
            road.Linear.Add(Create(state, rules, roadRule.Linear[0], now));
        }
    }

    /// <summary>Refills every daily slot whose wait is over.</summary>
    public static bool Refill(PlayerState state, GameRules rules, DateTimeOffset now)
    {
        var changed = false;
        var seconds = now.ToUnixTimeMilliseconds() / 1000.0;
        foreach (var list in state.Quests)
        {
            // A NextSeconds of 0 means no wait is running. Lists whose rule has a chain are
            // skipped because Consume extends those itself.
            if (list.NextSeconds <= 0 || list.NextSeconds > seconds || !rules.QuestLists.TryGetValue(list.Id, out var rule) || rule.Linear.Count > 0)
            {
                continue;
            }
            list.NextSeconds = 0;
            while (list.Conditional.Count < rule.ActiveQuests && Draw(state, rules, list, now))
            {
            }
            // Set even if Draw found nothing, because clearing NextSeconds has already altered the
            // state.
            changed = true;
        }
        return changed;
    }

    /// <summary>Claims a finished quest: its reward, then the next one of its chain or a refill wait.</summary>
    public static void Consume(PlayerState state, GameRules rules, string? json, DateTimeOffset now, Outcome outcome)
    {
        string? guid = null;
        try
        {
            using var document = JsonDocument.Parse(json ?? string.Empty);
            if (document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("guid", out var g) && g.ValueKind == JsonValueKind.String)
            {
                guid = g.GetString();
            }
        }
        catch (JsonException)
        {
            // Null or malformed json ends up here instead of throwing to the caller.
            guid = null;
        }
        QuestListState? list = null;
        QuestState? quest = null;
        foreach (var l in state.Quests)
        {
            quest = l.Conditional.Concat(l.Linear).FirstOrDefault(q => q.Guid == guid);
            if (quest is not null)
            {
                list = l;
                break;
            }
        }
        // All refusals come before the first state change, so a quest whose reward would pass a
        // balance cap stays in its list and can be claimed later.
        if (quest is null || list is null || !rules.Quests.TryGetValue(quest.Id, out var rule) || quest.Progress < rule.ActionCount
            || !Grants.Fits(state, rules, quest.RewardId, (uint)Math.Max(0, quest.RewardCount)))
        {
            outcome.AnswerJson("ConsumeQuestResult", new { result = false, guid = guid ?? string.Empty });
            return;
        }
        var result = new RewardResultJson { id = quest.Id };
        Grants.Give(state, rules, quest.RewardId, (uint)Math.Max(0, quest.RewardCount), result);
        // Remove doubles as the test for which list held the quest: true means the chain, where a
        // Next of 0 ends it.
        if (list.Linear.Remove(quest))
        {
            if (rule.Next != 0)
            {
                list.Linear.Add(Create(state, rules, rule.Next, now));
            }
        }
        else
        {
            list.Conditional.Remove(quest);
            // The whole list shares one wait, so each claim restarts it: with 3600 seconds, claims
            // at 1000 and 2000 give one refill at 5600.
            list.NextSeconds = (now.ToUnixTimeMilliseconds() / 1000.0) + rules.QuestRefillSeconds;
        }
        outcome.AnswerJson("ConsumeQuestResult", new { result = true, guid = guid! });
        outcome.Items(result);
    }

    /// <summary>
    /// Excludes only quests now in the list, so one that was just claimed can be drawn again.
    /// </summary>
    private static bool Draw(PlayerState state, GameRules rules, QuestListState list, DateTimeOffset now)
    {
        var taken = list.Conditional.Select(q => q.Id).ToHashSet();
        var free = rules.QuestPool.Where(q => !taken.Contains(q)).ToList();
        if (free.Count == 0)
        {
            return false;
        }
        list.Conditional.Add(Create(state, rules, free[state.Range("quests", 0, free.Count - 1)], now));
        return true;
    }

    private static QuestState Create(PlayerState state, GameRules rules, ulong id, DateTimeOffset now)
    {
        // The indexer throws on an unknown id, so pool entries, chain starts and Next values must
        // all exist in rules.Quests.
        var rule = rules.Quests[id];
        var (item, amount) = PickReward(state, rules, rule);
        return new QuestState
        {
            Guid = state.NextGuid("quest"),
            Id = id,
            RewardId = item,
            RewardCount = (int)amount,
            Time = now.ToUnixTimeMilliseconds() / 1000.0,
        };
    }

    // One row gives it; one row per tier gives the player's tier's; rows of cards give one the player owns.
    private static (ulong Item, uint Amount) PickReward(PlayerState state, GameRules rules, QuestRule rule)
    {
        if (rule.Rewards.Count == 0)
        {
            return (0, 0);
        }
        if (rule.Rewards.Count == 1)
        {
            return (rule.Rewards[0].Item, rule.Rewards[0].Amount);
        }
        if (rule.Rewards.All(r => rules.Chests.ContainsKey(r.Item)))
        {
            // An unknown league counts as tier 0, and the clamp lets high tiers share the last
            // row: with 3 rows, tier 5 takes index 2.
            var tier = rules.Leagues.TryGetValue(state.League, out var league) ? league.Tier : 0;
            var row = rule.Rewards[Math.Clamp(tier, 0, rule.Rewards.Count - 1)];
            return (row.Item, row.Amount);
        }
        // If the player owns none of the items, all rows stay in the draw, so the list picked from
        // is never empty.
        var owned = rule.Rewards.Where(r => state.SlotOf(r.Item) >= 0).ToList();
        var rows = owned.Count > 0 ? owned : rule.Rewards.ToList();
        var pick = rows[state.Range("loot", 0, rows.Count - 1)];
        return (pick.Item, pick.Amount);
    }
}
