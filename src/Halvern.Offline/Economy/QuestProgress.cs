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

    /// <summary>The action codes a match result counts: ladder wins, knock-out wins, 3-star wins, training wins, stars.</summary>
    public const ulong Wins = 2714173441;
    public const ulong KnockOutWins = 2714173446;
    public const ulong ThreeStarWins = 2714173448;
    public const ulong TrainingWins = 2714173451;
    public const ulong StarRoadStars = 3134507825;

    /// <summary>Counts one match toward the quests whose action it is; the star road takes the stars earned.</summary>
    public static void CountMatch(PlayerState state, GameRules rules, bool won, bool knockOut, int stars, bool training)
    {
        if (training)
        {
            if (won)
            {
                Count(state, rules, TrainingWins, 1);
            }
            return;
        }
        if (won)
        {
            Count(state, rules, Wins, 1);
            if (knockOut)
            {
                Count(state, rules, KnockOutWins, 1);
            }
            if (stars >= 3)
            {
                Count(state, rules, ThreeStarWins, 1);
            }
        }
        if (stars > 0)
        {
            Count(state, rules, StarRoadStars, stars);
        }
    }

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
