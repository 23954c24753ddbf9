/*
 * Builds the computer players from the bot seed and moves their medals day by day. Seed fills a
 * save from a single random stream, first the bots and then the past winners, so the order of
 * draws decides the outcome. The public Generate restarts that stream and yields the same starting
 * bots, which BotProfiles relies on. Calendar calls AdvanceDays once the stored BotDay lies behind
 * the clock.
 */
using Halvern.Offline.Rules;
using Halvern.Offline.State;

namespace Halvern.Offline.Meta;

/// <summary>The seeded computer players of the leaderboard and the hall of fame.</summary>
public static class Bots
{
    /// <summary>Generates the bots once per save from the bot seed, and the past seasons' winners.</summary>
    public static void Seed(PlayerState state, GameRules rules, DateTimeOffset now)
    {
        var bots = rules.Bots;
        var stream = SplitMix64.Seed(bots.Seed);
        state.Bots.Clear();
        state.Bots.AddRange(Generate(bots, ref stream));
        state.BotDay = now.ToUnixTimeSeconds() / 86400;
        state.HallOfFame.Clear();
        var seasonEnd = DateTimeOffset.FromUnixTimeMilliseconds(state.SeasonEndMs);
        // Counts down so the oldest season comes first; Calendar.EndSeason appends new rows and
        // drops old ones from the front.
        for (var past = bots.HallOfFameSeasons; past >= 1; past--)
        {
            var end = seasonEnd - (rules.Season.Length * past);
            var winner = SplitMix64.Range(ref stream, 0, Math.Min(9, bots.Count - 1));
            var bot = state.Bots[winner];
            state.HallOfFame.Add(new HallOfFameRow
            {
                Id = (ulong)Math.Max(0, state.Season - past),
                Medals = (int)bot.Medals,
                Player = "bot-" + winner,
                Name = bot.Name,
                Time = (ulong)end.ToUnixTimeMilliseconds(),
            });
        }
    }

    /// <summary>The bots as a new save starts with them: the same names, medals and levels on every machine.</summary>
    public static List<BotState> Generate(BotRules bots)
    {
        ArgumentNullException.ThrowIfNull(bots);
        var stream = SplitMix64.Seed(bots.Seed);
        return Generate(bots, ref stream);
    }

    private static List<BotState> Generate(BotRules bots, ref ulong stream)
    {
        var used = new Dictionary<string, int>(StringComparer.Ordinal);
        var list = new List<BotState>(bots.Count);
        for (var i = 0; i < bots.Count; i++)
        {
            // Each bot draws first name, second name, then jitter; an added draw would change the
            // later bots and the past winners.
            var first = bots.First[(int)(SplitMix64.Next(ref stream) % (ulong)bots.First.Count)];
            var second = bots.Second[(int)(SplitMix64.Next(ref stream) % (ulong)bots.Second.Count)];
            var name = first + second;
            var seen = used.GetValueOrDefault(name);
            used[name] = seen + 1;
            if (seen > 0)
            {
                // A repeated name gets a numeral from its count: the second use ends in II, the
                // third in III.
                name += " " + new string('I', seen + 1);
            }
            var top = Math.Round(bots.TopMedals * Math.Pow(bots.Decay, i), MidpointRounding.AwayFromZero);
            var medals = (uint)Math.Max(0, top - SplitMix64.Range(ref stream, 0, bots.Jitter));
            list.Add(new BotState { Name = name, Medals = medals, SeasonBest = medals, Level = LevelOf(medals) });
        }
        return list;
    }

    /// <summary>Moves every bot by a seeded −20 … +60 medals for each day passed.</summary>
    public static void AdvanceDays(PlayerState state, DateTimeOffset now)
    {
        var day = now.ToUnixTimeSeconds() / 86400;
        // After 100 days away only 60 rounds are played, and BotDay still jumps to today; a clock
        // set back gives a negative count and no rounds.
        var days = Math.Min(day - state.BotDay, 60);
        for (var d = 0; d < days; d++)
        {
            foreach (var bot in state.Bots)
            {
                var change = state.Range("bots", -20, 60);
                bot.Medals = (uint)Math.Max(0, (long)bot.Medals + change);
                bot.SeasonBest = Math.Max(bot.SeasonBest, bot.Medals);
                bot.Level = LevelOf(bot.Medals);
            }
        }
        // Keeps BotDay from moving back with the clock, so days already played are not drawn
        // again.
        state.BotDay = Math.Max(state.BotDay, day);
    }

    /// <summary>
    /// Integer division makes steps of 700 medals: 0 gives level 2, 1400 gives 4, and 7000 or more
    /// gives 12.
    /// </summary>
    public static int LevelOf(uint medals) => (int)Math.Min(12, 2 + (medals / 700));
}
