using Halvern.Offline.Economy;
using Halvern.Offline.Match;
using Halvern.Offline.Rules;
using Halvern.Offline.State;

namespace Halvern.Offline.Meta;

/// <summary>
/// What a finished match changes in the player: a ladder match's medals (and league), gold, the cycle's chest in a free
/// timed slot and the stars toward the star chest; a training match pays nothing and only counts.
/// </summary>
public static class MatchResults
{
    /// <summary>The next chest of the cycle for the player's tier when one of the timed slots is free; else none.</summary>
    public static ulong NextWinChest(PlayerState state, GameRules rules)
    {
        if (rules.ChestCycle.Length == 0 || !rules.Leagues.TryGetValue(state.League, out var league) || FreeSlot(state, rules) < 0)
        {
            return 0;
        }
        var letter = rules.ChestCycle[state.ChestCycle % rules.ChestCycle.Length].ToString();
        for (var kind = 0; kind < rules.ChestKinds.Count; kind++)
        {
            if (rules.ChestKinds[kind].Letter == letter)
            {
                return rules.ChestOf(kind, league.Tier)?.Id ?? 0;
            }
        }
        return 0;
    }

    public static void Apply(PlayerState state, GameRules rules, MatchResultSummary result, bool training, DateTimeOffset now)
    {
        Count(state, training ? "trainingMatches" : "matches");
        QuestProgress.CountMatch(state, rules, result.Winner == 0, result.KnockOut, result.HumanStars, training);
        if (training)
        {
            return;
        }
        var human = result.Players[0];
        if (result.Winner == 0)
        {
            Count(state, "wins");
        }
        var medals = (long)state.Medals + human.Medals + human.BonusMedals;
        state.Medals = (uint)Math.Clamp(medals, 0, PlayerState.MaxBalance);
        state.MaxMedals = Math.Max(state.MaxMedals, state.Medals);
        state.SeasonBest = Math.Max(state.SeasonBest, state.Medals);
        if (rules.Leagues.TryGetValue(state.League, out var current) && current.OnLadder && !current.IsSeason)
        {
            state.League = rules.LeagueForMedals(state.Medals).Id;
            state.MaxLeague = Math.Max(state.MaxLeague, state.League);
            Shop.OfferOnReach(state, rules, now);
        }
        foreach (var (_, item, amount) in result.Rewards)
        {
            if (item == rules.GoldItem)
            {
                Grants.Add(state, rules, item, amount);
            }
            else if (rules.Chests.ContainsKey(item) && FreeSlot(state, rules) is var slot and >= 0)
            {
                var reward = state.Rewards[slot];
                reward.Chest = item;
                reward.IsLocked = true;
                reward.CreationMs = now.ToUnixTimeMilliseconds();
                reward.CooldownSeconds = 0;
                state.ChestCycle++;
            }
        }
        var tutorialLeague = rules.Leagues.TryGetValue(state.League, out var played) && played.Tier == 0;
        if (tutorialLeague)
        {
            // The tutorial league's matches bring no stars; only a win counts toward its two matches.
            TutorialMatches.OnResult(state, rules, result.Winner == 0, now);
        }
        else if (result.HumanStars > 0)
        {
            state.Stars = Grants.Saturate(state.Stars, (uint)result.HumanStars);
        }
    }

    private static int FreeSlot(PlayerState state, GameRules rules)
    {
        for (var i = 0; i < Math.Min(4, state.Rewards.Length); i++)
        {
            if (i != rules.FreeChestSlot && i != rules.StarChestSlot && state.Rewards[i].IsEmpty)
            {
                return i;
            }
        }
        return -1;
    }

    private static void Count(PlayerState state, string name) => state.Stats[name] = state.Stats.GetValueOrDefault(name) + 1;
}
