using Halvern.Offline.Economy;
using Halvern.Offline.Rules;
using Halvern.Offline.State;

namespace Halvern.Offline.Meta;

/// <summary>
/// What the library clock changes by itself: season ends with their mail, vault, medal reset and hall-of-fame row;
/// the bots' daily moves; the daily card offers; quest refills; special offers running out.
/// </summary>
public static class Calendar
{
    /// <summary>Whether anything falls due at <paramref name="now"/>; cheap and allocation-free, so it may run every frame.</summary>
    public static bool IsDue(PlayerState state, DateTimeOffset now)
    {
        var ms = now.ToUnixTimeMilliseconds();
        var seconds = ms / 1000.0;
        if (ms / 86_400_000 > state.BotDay || ms >= state.SeasonEndMs)
        {
            return true;
        }
        if (state.TutorialDone && state.CardOffersNextSeconds > 0 && seconds >= state.CardOffersNextSeconds)
        {
            return true;
        }
        for (var i = 0; i < state.Quests.Count; i++)
        {
            var next = state.Quests[i].NextSeconds;
            if (next > 0 && next <= seconds)
            {
                return true;
            }
        }
        // Special offers run out; their ends are checked when the state changes for another reason or at the next due time.
        for (var i = 0; i < state.SpecialOffers.Count; i++)
        {
            if (state.SpecialOffers[i].EndSeconds > 0 && seconds >= state.SpecialOffers[i].EndSeconds)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Brings the state up to <paramref name="now"/>; true when anything changed.</summary>
    public static bool Advance(PlayerState state, GameRules rules, DateTimeOffset now)
    {
        var changed = false;
        var day = now.ToUnixTimeSeconds() / 86400;
        if (day > state.BotDay)
        {
            Bots.AdvanceDays(state, now);
            changed = true;
        }
        // A long absence ends several seasons; each one is settled in turn.
        for (var guard = 0; guard < 1000 && now.ToUnixTimeMilliseconds() >= state.SeasonEndMs; guard++)
        {
            EndSeason(state, rules);
            changed = true;
        }
        if (state.TutorialDone && state.CardOffersNextSeconds > 0 && now.ToUnixTimeSeconds() >= state.CardOffersNextSeconds)
        {
            Shop.RefreshCardOffers(state, rules, now);
            changed = true;
        }
        changed |= Quests.Refill(state, rules, now);
        changed |= Shop.ExpireOffers(state, rules, now);
        return changed;
    }

    public static void EndSeason(PlayerState state, GameRules rules)
    {
        var endMs = state.SeasonEndMs;
        var best = state.SeasonBest;
        if (best >= rules.Season.StartsAtMedals)
        {
            var division = rules.LeagueForMedals(best);
            var after = division.IsSeason ? Math.Min(state.Medals, division.ResetMedals) : state.Medals;
            state.Mails.Insert(0, new MailState
            {
                Type = "SeasonReward",
                Body = MailBody.SeasonReward(best, after),
                Reward = division.EndReward,
            });
            state.Medals = after;
        }
        var winnerBot = state.Bots.Select((b, i) => (Bot: b, Index: i)).OrderByDescending(b => b.Bot.SeasonBest).FirstOrDefault();
        var playerWins = winnerBot.Bot is null || best > winnerBot.Bot.SeasonBest;
        state.HallOfFame.Add(new HallOfFameRow
        {
            Id = (ulong)state.Season,
            Medals = (int)(playerWins ? best : winnerBot.Bot!.SeasonBest),
            Player = playerWins ? "me" : "bot-" + winnerBot.Index,
            Name = playerWins ? state.Name : winnerBot.Bot!.Name,
            Time = (ulong)endMs,
            IsPlayer = playerWins,
        });
        while (state.HallOfFame.Count > rules.Bots.HallOfFameSeasons)
        {
            state.HallOfFame.RemoveAt(0);
        }
        foreach (var bot in state.Bots)
        {
            var division = rules.LeagueForMedals(bot.SeasonBest);
            if (division.IsSeason)
            {
                bot.Medals = Math.Min(bot.Medals, division.ResetMedals);
            }
            bot.SeasonBest = bot.Medals;
        }
        state.LastSeasonMedals = state.Medals;
        state.SeasonBest = state.Medals;
        state.Season++;
        state.SeasonEndMs = endMs + (long)rules.Season.Length.TotalMilliseconds;
    }
}
