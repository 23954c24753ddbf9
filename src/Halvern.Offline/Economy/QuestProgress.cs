using Halvern.Offline.Rules;
using Halvern.Offline.State;

namespace Halvern.Offline.Economy;

/// <summary>Counts the player's actions toward the daily bounties whose action they are.</summary>
public static class QuestProgress
{
    /// <summary>The action code of card upgrades.</summary>
    public const ulong Upgrades = 2714173449;

    /// <summary>The action code of chests opened.</summary>
    public const ulong ChestsOpened = 2714173450;

    public static void Count(PlayerState state, GameRules rules, ulong action, int amount)
    {
        foreach (var list in state.Quests)
        {
            foreach (var quest in list.Conditional.Concat(list.Linear))
            {
                if (rules.Quests.TryGetValue(quest.Id, out var rule) && rule.Action == action)
                {
                    quest.Progress = (int)Math.Min(quest.Progress + (long)amount, rule.ActionCount);
                }
            }
        }
    }
}
