/*
 * Brings one loaded PlayerState to a shape the rules accept, or gives the reason it cannot be
 * used. Check runs its steps in a fixed order, because later ones lean on earlier ones: the cards
 * are validated before the decks that index into them, and the clock is settled before the
 * rewards, season and lists that are measured against it. Steps that return a string stop the run
 * at the first problem, while the void steps only mend and add a line to the repairs. Mending
 * happens on the caller's object, so a state judged corrupt may already be partly changed.
 */
using System.Globalization;
using Halvern.Offline.Meta;
using Halvern.Offline.Rules;
using Halvern.Offline.State;

namespace Halvern.Offline.Persistence;

/// <summary>
/// Checks a save that parsed against the rules before it is used: what has a plain repair is repaired (a missing
/// collection becomes the new player's, a short deck is filled as a new player's, a clock or timer out of all reason is
/// brought back to the device clock); what has none (a balance past the client's range, unknown cards, a name or a
/// collection far past the game's limits) makes the save corrupt.
/// </summary>
public static class SaveCheck
{
    /// <summary>
    /// Both limits come from PlayerState, so this check and the state itself go by the same
    /// numbers. A value equal to the limit passes; only a larger one is refused.
    /// </summary>
    private const uint MaxBalance = PlayerState.MaxBalance;

    private const int MaxCards = PlayerState.MaxCards;

    /// <summary>A save file larger than this is no save of this game.</summary>
    public const long MaxSaveBytes = 8 * 1024 * 1024;

    /// <summary>
    /// Counted before null or incomplete mails are dropped: 1000 entries pass, while 1001 make the
    /// save corrupt even if some of them are null.
    /// </summary>
    private const int MaxMails = 1000;

    /// <summary>
    /// Repairs <paramref name="state"/> in place where the repair is plain, each repair named in <paramref name="repairs"/>.
    /// </summary>
    /// <returns>Null when the state can be used; otherwise why the save is corrupt.</returns>
    public static string? Check(PlayerState state, GameRules rules, DateTimeOffset deviceNow, List<string> repairs)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentNullException.ThrowIfNull(repairs);
        PlayerState? fresh = null;
        // Builds the new player at the first call and hands out that same instance afterwards.
        // Collections taken from it are not copied here, so a list given to the state is also the
        // one later calls see inside the new player.
        PlayerState Fresh() => fresh ??= NewPlayer.Create(state.UserId ?? string.Empty, rules, deviceNow);

        // The name is looked at only when the balances pass, so the answer names a single problem.
        var problem = CheckBalances(state, rules) ?? CheckName(state, repairs);
        if (problem is not null)
        {
            return problem;
        }
        if (state.Cards is null)
        {
            // Cards and decks are replaced together because a deck slot is a position in the card
            // list; saved decks kept beside another collection would point at the wrong cards.
            state.Cards = Fresh().Cards;
            state.Decks = Fresh().Decks;
            repairs.Add("the card collection was missing and is the new player's");
        }
        // Must come before RepairDecks, which takes each position below the card count for a real,
        // known card. A collection just taken from the new player is checked as well.
        problem = CheckCards(state, rules);
        if (problem is not null)
        {
            return problem;
        }
        RepairDecks(state, rules, Fresh, repairs);
        RepairClock(state, rules, deviceNow, repairs);
        // The later of the saved and the device clock, so a device set back does not move the
        // player's time back. With a saved clock of 5000 ms and a device at 3000 ms, now is 5000
        // ms. RepairClock has to run first, or a wild saved clock would win here and stretch the
        // time limits below.
        var now = DateTimeOffset.FromUnixTimeMilliseconds(Math.Max(state.ClockMs, deviceNow.ToUnixTimeMilliseconds()));
        RepairRewards(state, rules, now, Fresh, repairs);
        RepairSeason(state, rules, now, repairs);
        return RepairLists(state, rules, now, Fresh, repairs);
    }

    /// <summary>
    /// Reports the first value out of range and changes nothing, since no lower balance, level or
    /// league could be told from the save.
    /// </summary>
    private static string? CheckBalances(PlayerState state, GameRules rules)
    {
        foreach (var (name, value) in new[]
        {
            ("gold", state.Gold), ("gems", state.Gems), ("medals", state.Medals), ("best medals", state.MaxMedals),
            ("season's best medals", state.SeasonBest), ("last season's medals", state.LastSeasonMedals), ("stars", state.Stars),
            ("experience", state.Xp),
        })
        {
            if (value > MaxBalance)
            {
                return $"its {name} ({value}) pass the limit of {MaxBalance}";
            }
        }
        // Levels count from 0 and index LevelXp: with 10 entries, level 9 is the last that passes
        // and level 10 is refused.
        if (state.Level >= rules.LevelXp.Count)
        {
            return $"its level {state.Level} passes the last level {rules.LevelXp.Count - 1}";
        }
        if (!rules.Leagues.ContainsKey(state.League))
        {
            return $"its league {state.League} is no league of the game";
        }
        return null;
    }

    /// <summary>
    /// A missing user id or name becomes empty, and only the name is reported as a repair; a name
    /// that is present but breaks the limits makes the save corrupt.
    /// </summary>
    private static string? CheckName(PlayerState state, List<string> repairs)
    {
        if (state.UserId is null)
        {
            state.UserId = string.Empty;
        }
        if (state.Name is null)
        {
            state.Name = string.Empty;
            repairs.Add("the name was missing and is empty");
            return null;
        }
        // NameMax counts text elements, not chars: an "e" followed by a combining accent is two
        // chars but one element. The plain length test comes first, so a huge string is refused
        // before its elements are counted, and it also bounds a name that piles many combining
        // marks on few letters.
        if (state.Name.Length > MetaOperations.NameMax * 8 || new StringInfo(state.Name).LengthInTextElements > MetaOperations.NameMax
            || state.Name.Any(char.IsControl))
        {
            return $"its name ({state.Name.Length} characters) is no name the game gives";
        }
        return null;
    }

    /// <summary>
    /// Refuses the save at the first bad entry instead of dropping it, as removing a card would
    /// shift the positions of those after it and so change what the deck slots mean.
    /// </summary>
    private static string? CheckCards(PlayerState state, GameRules rules)
    {
        if (state.Cards.Count > MaxCards)
        {
            return $"it holds {state.Cards.Count} cards, more than the {MaxCards} a collection holds";
        }
        var seen = new HashSet<ulong>();
        for (var i = 0; i < state.Cards.Count; i++)
        {
            var card = state.Cards[i];
            if (card is null || !rules.Cards.TryGetValue(card.Entity, out var rule))
            {
                return $"card {i} ({card?.Entity.ToString(CultureInfo.InvariantCulture) ?? "null"}) is no card of the game";
            }
            // Add answers false for an entity already in the set, so the second of two equal cards
            // is the one reported.
            if (!seen.Add(card.Entity))
            {
                return $"card {card.Entity} stands twice in the collection";
            }
            // The level ceiling applies to cards that are not heroes, whose levels run from 0 to
            // LevelCount - 1; the copy limit applies to both.
            if (card.Amount > MaxBalance || (!rule.IsHero && card.Level >= GameRules.LevelCount))
            {
                return $"card {card.Entity} has level {card.Level} and {card.Amount} copies, past the game's limits";
            }
        }
        return null;
    }

    private static void RepairDecks(PlayerState state, GameRules rules, Func<PlayerState> fresh, List<string> repairs)
    {
        state.Decks ??= new List<DeckState>();
        var decks = fresh().Decks;
        // Runs to the larger of the two counts, so decks beyond a new player's number are kept and
        // checked too.
        for (var d = 0; d < Math.Max(state.Decks.Count, rules.NewPlayer.Decks); d++)
        {
            if (d >= state.Decks.Count)
            {
                state.Decks.Add(new DeckState { Slots = (uint[])decks[Math.Min(d, decks.Count - 1)].Slots.Clone() });
                repairs.Add($"deck {d} was missing and is the new player's");
                continue;
            }
            var deck = state.Decks[d] ??= new DeckState();
            // A slot is either EmptySlot or a position below the card count: with 12 cards, 11
            // passes and 12 does not. One bad slot replaces the whole deck.
            if (deck.Slots is not { Length: PlayerState.DeckSize } || deck.Slots.Any(s => s != PlayerState.EmptySlot && s >= state.Cards.Count))
            {
                // The new player's deck names the starters by their slots in a new collection; here by their entities.
                deck.Slots = StarterDeck(state, rules, fresh());
                repairs.Add($"deck {d} was short or named cards the collection lacks and is filled as a new player's");
            }
        }
        // Tested after the loop, so decks just added count as existing.
        if (state.ActiveDeck >= state.Decks.Count)
        {
            state.ActiveDeck = 0;
            repairs.Add("the active deck did not exist and is the first");
        }
    }

    /// <summary>
    /// Translates the new player's first deck into positions of this collection, going through the
    /// card entity. If starter slot 2 holds an entity that stands at position 7 here, the result
    /// holds 7. Slots start as EmptySlot and stay so where the starter names no card, or where the
    /// card is lacking and the collection is already full.
    /// </summary>
    private static uint[] StarterDeck(PlayerState state, GameRules rules, PlayerState fresh)
    {
        var slots = Enumerable.Repeat(PlayerState.EmptySlot, PlayerState.DeckSize).ToArray();
        var starter = fresh.Decks.Count > 0 ? fresh.Decks[0].Slots : Array.Empty<uint>();
        for (var i = 0; i < Math.Min(starter.Length, slots.Length); i++)
        {
            if (starter[i] < fresh.Cards.Count)
            {
                var at = state.SlotOf(fresh.Cards[(int)starter[i]].Entity);
                if (at < 0 && state.Cards.Count < MaxCards)
                {
                    // A starter the collection lacks joins it, as a new player has it.
                    var entity = fresh.Cards[(int)starter[i]].Entity;
                    // Appended at the end, so positions already used by other decks stay valid. A
                    // hero joins at the player's level, another card at level 0.
                    state.Cards.Add(new CardState { Entity = entity, Level = rules.Cards[entity].IsHero ? state.Level : 0, Amount = 1 });
                    at = state.Cards.Count - 1;
                }
                slots[i] = at < 0 ? PlayerState.EmptySlot : (uint)at;
            }
        }
        return slots;
    }

    /// <summary>
    /// Keeps a saved clock behind the device, or ahead of it by up to one season length; a negative
    /// one or one further ahead becomes the device's time.
    /// </summary>
    private static void RepairClock(PlayerState state, GameRules rules, DateTimeOffset deviceNow, List<string> repairs)
    {
        var device = deviceNow.ToUnixTimeMilliseconds();
        // A clock set back is carried over; one a whole season ahead of the device is no clock the game ran on.
        if (state.ClockMs < 0 || state.ClockMs > device + (long)rules.Season.Length.TotalMilliseconds)
        {
            repairs.Add($"the saved clock ({state.ClockMs} ms) is out of all reason and is the device clock");
            state.ClockMs = device;
        }
    }

    private static void RepairRewards(PlayerState state, GameRules rules, DateTimeOffset now, Func<PlayerState> fresh, List<string> repairs)
    {
        if (state.Rewards is null)
        {
            state.Rewards = fresh().Rewards;
            repairs.Add("the reward slots were missing and are the new player's");
        }
        // A shorter array is padded with empty slots and a longer one loses its tail; the slots
        // that fit keep their place.
        if (state.Rewards.Length != PlayerState.RewardSlots)
        {
            var slots = new RewardSlotState[PlayerState.RewardSlots];
            for (var i = 0; i < slots.Length; i++)
            {
                slots[i] = i < state.Rewards.Length ? state.Rewards[i] : new RewardSlotState();
            }
            state.Rewards = slots;
            repairs.Add($"the reward slots were not {PlayerState.RewardSlots} and are made so");
        }
        var nowMs = now.ToUnixTimeMilliseconds();
        for (var i = 0; i < state.Rewards.Length; i++)
        {
            var slot = state.Rewards[i] ??= new RewardSlotState();
            if (slot.IsEmpty)
            {
                continue;
            }
            if (!rules.Chests.TryGetValue(slot.Chest, out var chest))
            {
                repairs.Add($"reward slot {i} held {slot.Chest}, no chest of the game, and is emptied");
                slot.Clear();
                continue;
            }
            // The ceiling is the longest unlock time among this chest and all chest kinds, so a
            // timer longer than this chest's own still passes if some kind takes that long.
            var longest = rules.UnlockSeconds(chest);
            foreach (var kind in rules.ChestKinds)
            {
                longest = Math.Max(longest, kind.UnlockSeconds);
            }
            // The finite test is needed besides the range: NaN compares false with both bounds and
            // would slip through.
            if (!float.IsFinite(slot.CooldownSeconds) || slot.CooldownSeconds < 0 || slot.CooldownSeconds > longest)
            {
                repairs.Add($"reward slot {i} had a timer of {slot.CooldownSeconds} s and has the chest's own");
                slot.CooldownSeconds = (float)rules.UnlockSeconds(chest);
            }
            // A start in the past is kept however old; a negative one or one later than now is set
            // to now.
            if (slot.CreationMs < 0 || slot.CreationMs > nowMs)
            {
                repairs.Add($"reward slot {i} started its timer in the future and starts it now");
                slot.CreationMs = nowMs;
            }
        }
    }

    private static void RepairSeason(PlayerState state, GameRules rules, DateTimeOffset now, List<string> repairs)
    {
        var season = rules.Season;
        var firstEnd = season.FirstEnd.ToUnixTimeMilliseconds();
        var latest = (now + season.Length).ToUnixTimeMilliseconds();
        // Accepts an end from the calendar's first end up to one season length from now, so a
        // season that has already ended is left as saved. Number and end are replaced as a pair,
        // even if only the number is below 1.
        if (state.SeasonEndMs < firstEnd || state.SeasonEndMs > latest || state.Season < 1)
        {
            // Every season end lies on the calendar from the first end on; one before it or far ahead is none.
            var (number, end) = season.SeasonAt(now);
            repairs.Add($"the season's end ({state.SeasonEndMs} ms) is not on the calendar and is season {number}'s");
            state.Season = number;
            state.SeasonEndMs = end.ToUnixTimeMilliseconds();
        }
    }

    /// <summary>
    /// Only too many mails make the save corrupt here. Missing mails, tutorial steps, counters,
    /// random streams and leaderboard players are reported, while missing quest or offer lists
    /// silently become empty ones.
    /// </summary>
    private static string? RepairLists(PlayerState state, GameRules rules, DateTimeOffset now, Func<PlayerState> fresh, List<string> repairs)
    {
        void Missing(string what) => repairs.Add($"the {what} were missing and are the new player's");
        if (state.Mails is null)
        {
            state.Mails = new List<MailState>();
            Missing("mails");
        }
        if (state.Mails.Count > MaxMails)
        {
            return $"it holds {state.Mails.Count} mails, more than {MaxMails}";
        }
        if (state.Mails.RemoveAll(m => m is null || m.Type is null || m.Body is null) > 0)
        {
            repairs.Add("mails without a type or body are dropped");
        }
        if (state.Achievements is null)
        {
            state.Achievements = fresh().Achievements;
            Missing("tutorial steps");
        }
        state.Achievements.RemoveAll(a => a is null);
        if (state.Stats is null)
        {
            state.Stats = new Dictionary<string, long>(StringComparer.Ordinal);
            Missing("counters");
        }
        if (state.Streams is null)
        {
            state.Streams = new Dictionary<string, ulong>(StringComparer.Ordinal);
            Missing("random streams");
        }
        // If either list is missing both start over, and both are in place before Seed is given
        // the state.
        if (state.Bots is null || state.HallOfFame is null)
        {
            state.Bots = new List<BotState>();
            state.HallOfFame = new List<HallOfFameRow>();
            Bots.Seed(state, rules, now);
            Missing("leaderboard players");
        }
        state.Quests ??= new List<QuestListState>();
        state.Quests.RemoveAll(q => q is null);
        var seconds = now.ToUnixTimeMilliseconds() / 1000.0;
        foreach (var list in state.Quests)
        {
            list.Conditional ??= new List<QuestState>();
            list.Linear ??= new List<QuestState>();
            // A refill time in the past is fine; one further off than a full refill period cannot
            // come from a normal wait, so the list is made due now. With a period of 100 s at
            // second 1000, 1100 passes and 1101 does not.
            if (!double.IsFinite(list.NextSeconds) || list.NextSeconds > seconds + rules.QuestRefillSeconds)
            {
                repairs.Add($"quest list {list.Id} waited until {list.NextSeconds} s and refills now");
                list.NextSeconds = seconds;
            }
        }
        state.CardOffers ??= new List<CardOfferState>();
        state.CardOffers.RemoveAll(o => o is null);
        // The wait for new card offers may reach at most 86400 seconds, one day, past now;
        // anything later, or not finite, is made due at once.
        if (!double.IsFinite(state.CardOffersNextSeconds) || state.CardOffersNextSeconds > seconds + 86400)
        {
            repairs.Add($"the card offers waited until {state.CardOffersNextSeconds} s and are renewed now");
            state.CardOffersNextSeconds = seconds;
        }
        state.SpecialOffers ??= new List<SpecialOfferState>();
        if (state.SpecialOffers.RemoveAll(o => o is null || !double.IsFinite(o.StartSeconds) || !double.IsFinite(o.EndSeconds)) > 0)
        {
            repairs.Add("special offers without a sound time are dropped");
        }
        state.OffersSeen ??= new List<ulong>();
        // Whole days since the Unix epoch, rounded down by the integer division: second 1000000
        // falls in day 11, so a saved day 12 would be set back to 11. An earlier day is left
        // alone.
        var day = now.ToUnixTimeSeconds() / 86400;
        if (state.BotDay > day)
        {
            repairs.Add($"the leaderboard's day {state.BotDay} lies ahead and is today");
            state.BotDay = day;
        }
        return null;
    }
}
