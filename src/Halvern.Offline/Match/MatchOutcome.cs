/*
 * Adds a finished match to the saved player document: each number is read by path, changed and
 * written back as culture-invariant text. A second call for the same match adds everything again.
 */
using System.Globalization;
using Halvern.Offline.Document;

namespace Halvern.Offline.Match;

/// <summary>
/// What a finished match changes in the saved player: medals and gold of a ladder match, the match counts (a training
/// match pays nothing and only counts).
/// </summary>
public static class MatchOutcome
{
    public static void Apply(PlayerDocument document, MatchResultSummary result, MatchSetup setup)
    {
        Add(document, setup.Training ? "/game/player/stats/trainingMatches" : "/game/player/stats/matches", 1);
        // Training leaves before the result's players and rewards are read, so only its count
        // changes.
        if (setup.Training)
        {
            return;
        }
        var human = result.Players[0];
        var medals = Read(document, "/game/player/medals");
        // A loss cannot push the total below zero: 20 medals held and a change of -30 store 0.
        Set(document, "/game/player/medals", Math.Max(0, medals + human.Medals + human.BonusMedals));
        foreach (var (_, staticId, amount) in result.Rewards)
        {
            if (staticId == 51)
            {
                Add(document, "/game/player/gold", amount);
            }
        }
        if (result.Winner == 0)
        {
            Add(document, "/game/player/stats/wins", 1);
        }
        Add(document, "/game/player/stats/stars", result.HumanStars);
    }

    /// <summary>
    /// Missing or non-numeric text counts as 0, so the first Add on a path starts from zero.
    /// </summary>
    private static long Read(PlayerDocument document, string path) =>
        long.TryParse(document.Find(path), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    private static void Add(PlayerDocument document, string path, long amount) => Set(document, path, Read(document, path) + amount);

    private static void Set(PlayerDocument document, string path, long value) =>
        document.Set(path, value.ToString(CultureInfo.InvariantCulture), out _);
}
