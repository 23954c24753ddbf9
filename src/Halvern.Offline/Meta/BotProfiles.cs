using System.Text.Json;
using Halvern.Offline.Rules;
using Halvern.Offline.State;

namespace Halvern.Offline.Meta;

/// <summary>
/// The public profiles of the leaderboard's bots, as the profile service answers them: the bots a new save starts
/// with (the same generator and seed), each with a deck drawn from the cards of its league and seeded statistics.
/// A bot's profile is the same on every machine and every run.
/// </summary>
public sealed class BotProfiles
{
    private readonly Dictionary<string, string> documents = new(StringComparer.Ordinal);
    private readonly List<string> names = new();

    public BotProfiles(GameRules rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        var heroes = rules.Cards.Values.Where(c => c.IsHero).Select(c => c.Id).Order().ToArray();
        foreach (var bot in Bots.Generate(rules.Bots))
        {
            documents[bot.Name] = Document(rules, heroes, bot);
            names.Add(bot.Name);
        }
    }

    /// <summary>The bots' names, in the order the generator makes them.</summary>
    public IReadOnlyList<string> Names => names;

    /// <summary>Loads the rules from the read-only data folder (the one holding "data/game" and "data/offline").</summary>
    public static BotProfiles Load(string dataRoot) =>
        new(GameRulesLoader.Load(Path.Combine(dataRoot, "data", "game"), Path.Combine(dataRoot, "data", "offline", "rules.json")));

    /// <summary>The profile document of the bot named <paramref name="name"/>, or null when no bot has that name.</summary>
    public string? Find(string? name) => name is not null && documents.TryGetValue(name, out var document) ? document : null;

    private static string Document(GameRules rules, ulong[] heroes, BotState bot)
    {
        var stream = SplitMix64.Seed(rules.Bots.Seed + "/profile/" + bot.Name);
        var league = rules.LeagueForMedals(bot.Medals);
        // The cards a player of that league can hold: the pools of every ladder league up to it.
        var pool = rules.Ladder.TakeWhile(l => l.Progress <= league.Progress).SelectMany(l => l.Pool).Distinct()
            .Where(id => rules.Cards.TryGetValue(id, out var card) && !card.IsHero).Order().ToList();
        var deck = new List<ulong>(PlayerState.DeckSize);
        if (heroes.Length > 0)
        {
            deck.Add(heroes[SplitMix64.Range(ref stream, 0, heroes.Length - 1)]);
        }
        while (deck.Count < PlayerState.DeckSize && pool.Count > 0)
        {
            var at = SplitMix64.Range(ref stream, 0, pool.Count - 1);
            deck.Add(pool[at]);
            pool.RemoveAt(at);
        }
        var cardLevel = Math.Min(GameRules.LevelCount - 1, bot.Level);
        var won = (int)(bot.Medals / 30) + SplitMix64.Range(ref stream, 0, 40);
        var best = (int)bot.Medals + SplitMix64.Range(ref stream, 0, 400);
        var last = Math.Max(0, (int)bot.Medals - SplitMix64.Range(ref stream, 0, 300));
        var threeStars = won * SplitMix64.Range(ref stream, 10, 40) / 100;
        var streak = SplitMix64.Range(ref stream, 2, 12);
        var played = new List<object>();
        for (var i = 1; i < deck.Count; i++)
        {
            played.Add(new { entity = deck[i], amount = SplitMix64.Range(ref stream, 1, won + 1) });
        }
        var heroUses = deck.Count > 0 && heroes.Contains(deck[0])
            ? new object[] { new { entity = deck[0], amount = won + SplitMix64.Range(ref stream, 0, 20) } }
            : [];
        return JsonSerializer.Serialize(new
        {
            player = new
            {
                name = bot.Name,
                level = bot.Level,
                medals = (int)bot.Medals,
                maxleagueid = rules.LeagueForMedals((uint)best).Id,
                cards = deck.Select((entity, i) => new { entity, level = i == 0 ? bot.Level : cardLevel }).ToArray(),
            },
            stats = new
            {
                match_won = won,
                match_won_3star = threeStars,
                match_won_row_max = streak,
                medal_count_last = last,
                medal_count_max = best,
                cards = played,
                heroes = heroUses,
            },
        });
    }
}
