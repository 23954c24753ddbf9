/*
 * Builds the parameter lists for the analytics events around a match. Cancel, Play, Result and
 * Rewards return finished parameters, and Play and Result assemble theirs by passing one list
 * through the Add methods, which append to it in call order. An Add method whose data is missing
 * leaves the list as it was, so an event can go out with fewer parameters but does not fail for
 * that reason. Nothing is stored here: the match, the session's cards and the request time are
 * read at the moment of the call, so call while they still describe the match being reported.
 */
using System.Globalization;
using Engine.Timing;
using Halvern.Match;
using Services.Backend;
using StaticRegistry = Halvern.StaticData.StaticData;

namespace Halvern.Manager.States;

/// <summary>
/// The parameters of the match analytics the shell logs around a match: the players, the deck, the result and the
/// latency samples of the match phase.
/// </summary>
public static class MatchAnalytics
{
    /// <summary>An opponent's computer id counts only below this (4294967295 or more: no computer).</summary>
    public const ulong NoComputer = 4294967295;

    /// <summary>"match_cancel": how long the request waited.</summary>
    public static AnalyticsParameter[] Cancel() => new[] { Waited() };

    /// <summary>"match_play": the wait, the players and the deck with levels.</summary>
    public static AnalyticsParameter[] Play()
    {
        var list = new List<AnalyticsParameter> { Waited() };
        AddMatchParameters(list, MatchGame.Instance());
        AddDeckParameters(list, level: true);
        return list.ToArray();
    }

    /// <summary>"match_result": the players, the result, the deck without levels and the latency.</summary>
    public static AnalyticsParameter[] Result(MatchResultData? result, IReadOnlyList<ulong> latency)
    {
        var list = new List<AnalyticsParameter>();
        AddMatchParameters(list, MatchGame.Instance());
        AddMatchResultParameters(list, result);
        AddDeckParameters(list, level: false);
        AddLatencyParameters(list, latency);
        return list.ToArray();
    }

    /// <summary>One "reward" event's parameters per reward of the result.</summary>
    public static IEnumerable<AnalyticsParameter[]> Rewards(MatchResultData? result)
    {
        // As an iterator, this body runs when the caller enumerates, not when it calls; a null
        // result then gives an empty sequence.
        if (result is null)
        {
            yield break;
        }
        foreach (var reward in result.rewards)
        {
            yield return new[]
            {
                AnalyticsParameter.Of(MetaAnalytics.ParameterItemId, reward.staticId.ToString(CultureInfo.InvariantCulture)),
                AnalyticsParameter.Of(MetaAnalytics.ParameterQuantity, (long)reward.amount),
                AnalyticsParameter.Of("source", "match"),
            };
        }
    }

    public static void AddMatchParameters(List<AnalyticsParameter> list, MatchGame? game)
    {
        // Only the first two players are reported; a missing game or fewer than two players adds
        // nothing.
        var players = game?.GetPlayers();
        if (players is null || players.Length < 2)
        {
            return;
        }
        // The first player is taken as local unless it is an enemy, and then the second is taken
        // without a check of its own. With players [enemy, own], local is players[1] and opponent
        // players[0].
        var local = !players[0].IsEnemy() ? players[0] : players[1];
        var opponent = ReferenceEquals(local, players[0]) ? players[1] : players[0];
        if (opponent.data.aiId < NoComputer)
        {
            list.Add(AnalyticsParameter.Of("ai_id", opponent.data.aiId.ToString(CultureInfo.InvariantCulture)));
        }
        list.Add(AnalyticsParameter.Of("elo_player", (long)local.data.medals));
        list.Add(AnalyticsParameter.Of("elo_opponant", (long)opponent.data.medals));
        // Ids go out as culture-independent text, while the medals above are sent as numbers.
        list.Add(AnalyticsParameter.Of("opponant_id", opponent.data.owner.ToString(CultureInfo.InvariantCulture)));
        list.Add(AnalyticsParameter.Of("player_id", local.data.owner.ToString(CultureInfo.InvariantCulture)));
    }

    public static void AddDeckParameters(List<AnalyticsParameter> list, bool level)
    {
        // Session, active deck, collection and slots must all be there, otherwise no card is
        // reported at all.
        if (PluginManager.instance?.currentSession?.cardManager is not { } cards
            || cards.GetDeckData()?.ActiveDeck is not { } deck || cards.GetCardsData() is not { } collection || deck.slots is null)
        {
            return;
        }
        for (var i = 0; i < deck.slots.Length; i++)
        {
            if (collection.FindCardBySlot(deck.slots[i]) is not { } card)
            {
                continue;
            }
            // The key carries the slot's position, not a running count: if slot 1 of three holds
            // no known card, the keys are card_0 and card_2, so positions stay comparable between
            // events.
            var key = "card_" + i.ToString(CultureInfo.InvariantCulture);
            list.Add(AnalyticsParameter.Of(key, card.staticId.ToString(CultureInfo.InvariantCulture)));
            if (level)
            {
                list.Add(AnalyticsParameter.Of(key + "_level", (long)card.level));
            }
        }
    }

    public static void AddMatchResultParameters(List<AnalyticsParameter> list, MatchResultData? result)
    {
        if (result is null)
        {
            return;
        }
        // The human is the first entry marked so, and the other is whichever entry is not that
        // same object. With any count but one or two, or two entries without a human, no score is
        // added, though rewards, time and match id still are.
        if (result.players.Length == 2 && result.players.Any(p => p.isHuman))
        {
            var human = result.players.First(p => p.isHuman);
            var other = result.players.First(p => !ReferenceEquals(p, human));
            // A side's score is 3 minus the towers of the opposite side: human.towers 2 and
            // other.towers 0 give result_player 3 and result_opponant 1.
            list.Add(AnalyticsParameter.Of("result_player", (long)(3 - other.towers)));
            list.Add(AnalyticsParameter.Of("result_opponant", (long)(3 - human.towers)));
        }
        else if (result.players.Length == 1)
        {
            // With one entry, its towers give only the opponent's score: 1 tower gives 2. The
            // player's own score is known only for a knock-out win, where it is 3; otherwise
            // result_player is left out.
            list.Add(AnalyticsParameter.Of("result_opponant", (long)(3 - result.players[0].towers)));
            if (result.PlayerIsWinner && result.koWin)
            {
                list.Add(AnalyticsParameter.Of("result_player", 3L));
            }
        }
        foreach (var reward in result.rewards)
        {
            // Rewards other than gold and medals are passed over here; Rewards reports each of
            // them in an event of its own.
            if (reward.staticId == StaticRegistry.GoldId())
            {
                list.Add(AnalyticsParameter.Of("gold_gain", (long)reward.amount));
            }
            else if (reward.staticId == StaticRegistry.MedalsId())
            {
                list.Add(AnalyticsParameter.Of("medals_gain", (long)reward.amount));
            }
        }
        list.Add(AnalyticsParameter.Of("gametime", result.time));
        list.Add(AnalyticsParameter.Of("match_id", result.matchId.ToString(CultureInfo.InvariantCulture)));
    }

    public static void AddLatencyParameters(List<AnalyticsParameter> list, IReadOnlyList<ulong> samples)
    {
        // Leaving early on no samples avoids the division by zero below and the exception Min and
        // Max throw on an empty sequence.
        if (samples.Count == 0)
        {
            return;
        }
        ulong sum = 0;
        foreach (var sample in samples)
        {
            sum += sample;
        }
        // Integer division drops the fraction: samples 40, 45, 50 and 46 sum to 181 and give an
        // average of 45, with minimum 40 and maximum 50.
        list.Add(AnalyticsParameter.Of("ping_avg", (long)(sum / (ulong)samples.Count)));
        list.Add(AnalyticsParameter.Of("ping_min", (long)samples.Min()));
        list.Add(AnalyticsParameter.Of("ping_max", (long)samples.Max()));
    }

    /// <summary>
    /// Both times must come from the same clock, so requestMatchTime has to be taken from Time.time
    /// for the difference to mean a wait.
    /// </summary>
    private static AnalyticsParameter Waited() => AnalyticsParameter.Of("waited_time", (double)(Time.time - PluginManager.requestMatchTime));
}
