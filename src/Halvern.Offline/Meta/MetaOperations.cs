/*
 * Carries out the player's requests against a PlayerState, using the injected GameRules for costs,
 * chests and rewards. The instance holds nothing but those rules, so the state passed in carries
 * all that changes. Some operations report only through their bool, some only through the Outcome,
 * and the chest calls UnlockReward and ConsumeReward use both: false for an invalid request, true
 * once an answer was given. A timed chest goes from locked to counting down in UnlockReward, then
 * ends in ConsumeReward or PayRewardConsume, which share Open.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Halvern.Offline.Economy;
using Halvern.Offline.Rules;
using Halvern.Offline.State;

namespace Halvern.Offline.Meta;

/// <summary>
/// The player, card, deck, reward-slot, mail, name and ranking operations. Each one validates everything first and
/// changes the state only when it goes through, so a refusal leaves it as it was.
/// </summary>
public sealed class MetaOperations
{
    /// <summary>
    /// Answers each refused name, including one with control characters or a request that is not
    /// JSON.
    /// </summary>
    public const string NameLengthError = "error_playername_length";
    /// <summary>
    /// Both bounds are inclusive and count text elements after trimming, not chars.
    /// </summary>
    public const int NameMin = 3;
    public const int NameMax = 16;
    /// <summary>
    /// The cap includes the player's own row, so a player ranked below it is not listed.
    /// </summary>
    private const int LeaderboardRows = 100;

    private readonly GameRules rules;

    public MetaOperations(GameRules rules)
    {
        this.rules = rules;
    }

    /// <summary>
    /// Pays for one level with copies of the card and gold. Refused for an unknown card, a hero,
    /// the maximum level or too little of either.
    /// </summary>
    public bool UpgradeCard(PlayerState state, uint slot)
    {
        if (slot >= state.Cards.Count)
        {
            return false;
        }
        var card = state.Cards[(int)slot];
        if (!rules.Cards.TryGetValue(card.Entity, out var rule) || rule.IsHero)
        {
            return false;
        }
        // The step is looked up with the level before the increment, as it holds the price of
        // leaving that level.
        var step = rules.UpgradeAt(card.Level, rule.Rarity);
        if (step.IsMaximum || card.Amount < step.Cards || state.Gold < step.Gold)
        {
            return false;
        }
        // Both amounts were checked above, so neither subtraction can go below zero.
        card.Amount -= step.Cards;
        state.Gold -= step.Gold;
        card.Level++;
        Grants.AddXp(state, rules, step.Xp);
        QuestProgress.Count(state, rules, QuestProgress.Upgrades, 1);
        return true;
    }

    /// <summary>
    /// Puts an owned card at a deck position: a hero (rarity 4) at position 0 only, other cards (rarity 0 to 3) at 1 to 8.
    /// The card it replaces leaves the deck; a card that already stands elsewhere in that deck is refused, so a deck
    /// never holds a card twice.
    /// </summary>
    public bool AddCardToDeck(PlayerState state, uint cardSlot, uint deckSlot, uint deckIndex)
    {
        // Here deckIndex picks the deck and deckSlot the position in it, the reverse of DeckCopy,
        // where the deck slot names the deck. Swapping them would still compile, as both are uint.
        if (deckIndex >= state.Decks.Count || deckSlot >= PlayerState.DeckSize || cardSlot >= state.Cards.Count
            || !rules.Cards.TryGetValue(state.Cards[(int)cardSlot].Entity, out var rule) || rule.Rarity > 4)
        {
            return false;
        }
        // Both sides must agree: a hero at position 3 gives true against false and is refused, as
        // is a common card at 0.
        if (rule.IsHero != (deckSlot == 0))
        {
            return false;
        }
        var slots = state.Decks[(int)deckIndex].Slots;
        var at = Array.IndexOf(slots, cardSlot);
        // Finding the card at the requested position itself is no conflict, so repeating a request
        // succeeds and changes nothing.
        if (at >= 0 && at != deckSlot)
        {
            return false;
        }
        slots[deckSlot] = cardSlot;
        return true;
    }

    /// <summary>
    /// The range check keeps ActiveDeck pointing at an existing deck.
    /// </summary>
    public bool SetActiveDeck(PlayerState state, uint deckIndex)
    {
        if (deckIndex >= state.Decks.Count)
        {
            return false;
        }
        state.ActiveDeck = deckIndex;
        return true;
    }

    /// <summary>
    /// Expects an object such as {"slot":3}. The flag is part of the card's projected JSON, so the
    /// next DocumentProjection.Write sends that card again.
    /// </summary>
    public static bool MarkCardAsOld(PlayerState state, string? json)
    {
        if (!TryReadUInt(json, "slot", out var slot) || slot >= state.Cards.Count)
        {
            return false;
        }
        state.Cards[(int)slot].IsNew = false;
        return true;
    }

    /// <summary>Starts the timer of a locked chest of slots 0 to 3; one chest unlocks at a time.</summary>
    /// <returns>False when refused at once (no such chest); otherwise the answer says whether it started.</returns>
    public bool UnlockReward(PlayerState state, uint slot, DateTimeOffset now, Outcome outcome)
    {
        // The bound is tested first because the later conditions index Rewards with the slot.
        if (slot >= 4 || state.Rewards[slot].IsEmpty || !state.Rewards[slot].IsLocked || !rules.Chests.TryGetValue(state.Rewards[slot].Chest, out var chest))
        {
            return false;
        }
        // A running timer elsewhere is a valid request with a negative answer, hence true. A chest
        // whose time is over no longer blocks.
        if (IsUnlocking(state, now))
        {
            outcome.Answer("UnlockRewardFailed");
            return true;
        }
        var reward = state.Rewards[slot];
        // The countdown starts now, not when the chest was won: CreationMs is overwritten because
        // RemainingSeconds adds the cooldown to it.
        reward.IsLocked = false;
        reward.CreationMs = now.ToUnixTimeMilliseconds();
        reward.CooldownSeconds = (float)rules.UnlockSeconds(chest);
        outcome.Answer("UnlockRewardSucceed");
        return true;
    }

    /// <summary>Opens a chest whose time is over.</summary>
    public bool ConsumeReward(PlayerState state, uint slot, DateTimeOffset now, Outcome outcome)
    {
        if (slot >= PlayerState.RewardSlots || state.Rewards[slot].IsEmpty || !rules.Chests.ContainsKey(state.Rewards[slot].Chest))
        {
            return false;
        }
        var reward = state.Rewards[slot];
        var starChest = slot == rules.StarChestSlot;
        // The star chest depends on stars alone, ignoring lock and timer; other chests must be
        // unlocked with no time left.
        var ready = starChest ? state.Stars >= rules.StarUnlockCount : !reward.IsLocked && RemainingSeconds(reward, now) <= 0;
        if (!ready)
        {
            outcome.Answer("ConsumeRewardFailed");
            return true;
        }
        if (starChest)
        {
            // Only the cost is taken, so surplus stars stay: with a cost of 10, 13 stars leave 3.
            state.Stars -= rules.StarUnlockCount;
        }
        Open(state, slot, now, outcome);
        return true;
    }

    /// <summary>Pays gems to open a chest at once: its price shrinks with the time already waited.</summary>
    public void PayRewardConsume(PlayerState state, string? json, DateTimeOffset now, Outcome outcome)
    {
        // There is no return value here, so a bad request is answered as a failure too.
        if (!TryReadUInt(json, "slot", out var slot) || slot >= PlayerState.RewardSlots || state.Rewards[slot].IsEmpty
            || !rules.Chests.ContainsKey(state.Rewards[slot].Chest))
        {
            outcome.Answer("PayRewardConsumeFailed");
            return;
        }
        // The star chest is paid with stars, never with gems: it opens only when they are full, and spends them.
        var starChest = slot == rules.StarChestSlot;
        // A chest whose time is over costs 0, so this path opens it as well. Success is answered
        // by Open as "ConsumeRewardSucceed".
        var price = starChest ? 0 : GemPrice(state.Rewards[slot], now);
        if (state.Gems < price || (starChest && state.Stars < rules.StarUnlockCount))
        {
            outcome.Answer("PayRewardConsumeFailed");
            return;
        }
        state.Gems -= price;
        if (starChest)
        {
            state.Stars -= rules.StarUnlockCount;
        }
        Open(state, slot, now, outcome);
    }

    /// <summary>The gems that open a chest now: all of its price before the timer starts, then the share of time left, rounded up.</summary>
    public uint GemPrice(RewardSlotState reward, DateTimeOffset now)
    {
        // A chest without a listed price counts as 0 gems.
        var gems = rules.ConsumeGems.GetValueOrDefault(reward.Chest);
        // An unlocked chest without a cooldown is free. Leaving here also keeps the division below
        // from dividing by zero.
        if (reward.IsLocked || reward.CooldownSeconds <= 0)
        {
            return reward.IsLocked ? gems : 0;
        }
        var remaining = RemainingSeconds(reward, now);
        if (remaining <= 0)
        {
            return 0;
        }
        // With a price of 18 and a cooldown of 10800 seconds, 5400 left cost 9 gems and 5401 left
        // cost 10.
        return (uint)Math.Ceiling(remaining / reward.CooldownSeconds * gems);
    }

    /// <summary>
    /// Negative once the time has passed. Created at 1,000,000 ms with a 60 second cooldown, a
    /// chest has 30 seconds left at 1,030,000 ms. It does not look at IsLocked, so callers test
    /// that first.
    /// </summary>
    public static double RemainingSeconds(RewardSlotState reward, DateTimeOffset now) =>
        ((reward.CreationMs + (reward.CooldownSeconds * 1000.0)) - now.ToUnixTimeMilliseconds()) / 1000.0;

    /// <summary>
    /// Looks at slots 0 to 3 for a chest that is unlocked and still counting down. Locked chests
    /// and those without a cooldown do not count.
    /// </summary>
    public static bool IsUnlocking(PlayerState state, DateTimeOffset now)
    {
        for (var i = 0; i < 4; i++)
        {
            var r = state.Rewards[i];
            if (!r.IsEmpty && !r.IsLocked && r.CooldownSeconds > 0 && RemainingSeconds(r, now) > 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Removes a mail and pays its attached reward, if it has one. Later mails move down by one, so
    /// an index from before the call may point at another mail.
    /// </summary>
    public void DeleteMail(PlayerState state, string? json, Outcome outcome)
    {
        // The request is a bare number, not an object. NumberStyles.None accepts digits only, so
        // "-1" fails to parse and just the upper bound needs a test; null fails as well.
        if (!int.TryParse(json?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index >= state.Mails.Count)
        {
            outcome.AnswerJson("DelMailResult", new { result = false });
            return;
        }
        var mail = state.Mails[index];
        state.Mails.RemoveAt(index);
        outcome.AnswerJson("DelMailResult", new { result = true });
        // A reward of 0 means none. The result answer goes out before the items.
        if (mail.Reward != 0)
        {
            var result = new RewardResultJson { id = mail.Reward };
            Grants.Give(state, rules, mail.Reward, 1, result);
            outcome.Items(result);
        }
    }

    /// <summary>
    /// Reads "name" from a JSON object, trims it and stores it if it passes. A missing or
    /// non-string name ends in the same refusal as a bad length.
    /// </summary>
    public static void SetPlayerName(PlayerState state, string? json, Outcome outcome)
    {
        string? name = null;
        try
        {
            using var document = JsonDocument.Parse(json ?? string.Empty);
            if (document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("name", out var value)
                && value.ValueKind == JsonValueKind.String)
            {
                name = value.GetString()?.Trim();
            }
        }
        catch (JsonException)
        {
            name = null;
        }
        // Text elements are counted so that a letter with a combining accent, or an emoji made of
        // several chars, counts as one.
        var length = name is null ? 0 : new StringInfo(name).LengthInTextElements;
        if (name is null || length < NameMin || length > NameMax || name.Any(char.IsControl))
        {
            outcome.AnswerJson("SetPlayerNameResult", new { result = NameLengthError });
            return;
        }
        state.Name = name;
        outcome.AnswerJson("SetPlayerNameResult", new { result = string.Empty });
    }

    /// <summary>
    /// Answers with the player's own profile: the active deck's cards and figures from Stats and
    /// the season fields.
    /// </summary>
    public void Profile(PlayerState state, Outcome outcome)
    {
        var deck = state.Decks.Count > state.ActiveDeck ? state.Decks[(int)state.ActiveDeck].Slots : Array.Empty<uint>();
        // Deck positions that point at no card in the collection are left out, so the list can be
        // shorter than the deck.
        var cards = deck.Where(s => s < state.Cards.Count).Select(s => new { entity = state.Cards[(int)s].Entity, level = state.Cards[(int)s].Level }).ToArray();
        // The entity is the key after its five-character prefix: "card_123" gives 123. Whatever
        // adds such keys must put a plain number there, or the parse throws. The hero keys below
        // work the same way.
        var played = state.Stats.Where(p => p.Key.StartsWith("card_", StringComparison.Ordinal))
            .Select(p => new { entity = ulong.Parse(p.Key[5..], CultureInfo.InvariantCulture), amount = p.Value }).ToArray();
        var heroes = state.Stats.Where(p => p.Key.StartsWith("hero_", StringComparison.Ordinal))
            .Select(p => new { entity = ulong.Parse(p.Key[5..], CultureInfo.InvariantCulture), amount = p.Value }).ToArray();
        outcome.AnswerJson("ProfileResult", new
        {
            player = new { name = state.Name, level = state.Level, medals = state.Medals, maxleagueid = state.MaxLeague, cards },
            stats = new
            {
                match_won = state.Stats.GetValueOrDefault("match_won"),
                match_won_3star = state.Stats.GetValueOrDefault("match_won_3star"),
                match_won_row_max = state.Stats.GetValueOrDefault("match_won_row_max"),
                medal_count_last = state.LastSeasonMedals,
                medal_count_max = state.MaxMedals,
                cards = played,
                heroes,
            },
        });
    }

    /// <summary>
    /// Ranks the player among the bots by medals. On equal medals the player comes first, and the
    /// cut to the row limit follows the sorting.
    /// </summary>
    public static void Leaderboard(PlayerState state, Outcome outcome)
    {
        // Both lists are asked for as the lobby first shows: written as nodes, they cost no serializer reflection.
        var rows = state.Bots.Select(b => (Name: b.Name, Medals: (int)b.Medals, Level: b.Level, IsPlayer: false))
            .Append((Name: state.Name, Medals: (int)state.Medals, Level: (int)state.Level, IsPlayer: true))
            .OrderByDescending(r => r.Medals).ThenBy(r => r.IsPlayer ? 0 : 1)
            .Take(LeaderboardRows)
            .Select(JsonNode? (r) => new JsonObject { ["name"] = r.Name, ["medals"] = r.Medals, ["level"] = r.Level, ["isPlayer"] = r.IsPlayer });
        outcome.AnswerNode("LeaderBoardResult", new JsonArray([.. rows]));
    }

    /// <summary>
    /// Rows keep the order of state.HallOfFame; nothing is sorted here.
    /// </summary>
    public static void HallOfFame(PlayerState state, Outcome outcome)
    {
        var rows = state.HallOfFame.Select(JsonNode? (h) => new JsonObject
        {
            ["id"] = h.Id, ["medals"] = h.Medals, ["player"] = h.Player, ["name"] = h.Name, ["time"] = h.Time, ["isPlayer"] = h.IsPlayer,
        });
        outcome.AnswerNode("HallOfFameResult", new JsonArray([.. rows]));
    }

    /// <summary>Completes a tutorial step with its reward; completing "FtueComplete" ends the tutorial.</summary>
    public bool CompleteAchievement(PlayerState state, string? json, DateTimeOffset now)
    {
        string? name = null;
        try
        {
            using var document = JsonDocument.Parse(json ?? string.Empty);
            if (document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("name", out var value)
                && value.ValueKind == JsonValueKind.String)
            {
                name = value.GetString();
            }
        }
        catch (JsonException)
        {
            return false;
        }
        // The step must exist both in the player's state and in the rules. Requiring progress 0
        // means a repeated request is refused and its reward is not paid twice.
        var achievement = name is null ? null : state.Achievement(name);
        var rule = rules.Achievements.FirstOrDefault(a => a.Name == name);
        if (achievement is null || rule is null || achievement.Progress != 0)
        {
            return false;
        }
        achievement.Progress = 1;
        foreach (var reward in rule.Rewards)
        {
            Grants.Add(state, rules, reward.Item, reward.Amount);
        }
        // The step's rewards are granted before the tutorial ends.
        if (name == "FtueComplete")
        {
            Tutorial.End(state, rules, now);
        }
        return true;
    }

    /// <summary>
    /// Shared last step of both ways to open a chest. Callers have already checked that the slot
    /// holds a chest known to the rules, and have taken the stars or gems.
    /// </summary>
    private void Open(PlayerState state, uint slot, DateTimeOffset now, Outcome outcome)
    {
        var reward = state.Rewards[slot];
        var chest = rules.Chests[reward.Chest];
        var result = new RewardResultJson { id = chest.Id };
        result.chests.Add(Grants.Open(state, rules, chest));
        // The chest's id and contents are taken before this clears the slot, and the clearing
        // precedes the refill below so that it cannot wipe a newly placed chest.
        reward.Clear();
        QuestProgress.Count(state, rules, QuestProgress.ChestsOpened, 1);
        // After the tutorial the free and star slots are refilled at once. Other slots stay empty,
        // which lets MatchResults put a won chest there.
        if (state.TutorialDone && slot == rules.FreeChestSlot)
        {
            Tutorial.PlaceFreeChest(state, rules, now, wait: true);
        }
        else if (state.TutorialDone && slot == rules.StarChestSlot)
        {
            Tutorial.PlaceStarChest(state, rules, now);
        }
        outcome.Answer("ConsumeRewardSucceed");
        outcome.Items(result);
    }

    /// <summary>
    /// Reads one whole number from a JSON object. Null, broken JSON, a missing member, "3" in
    /// quotes, -1 and 1.5 all give false. The value is then 0, which is also a valid slot, so
    /// callers must test the result.
    /// </summary>
    internal static bool TryReadUInt(string? json, string member, out uint value)
    {
        value = 0;
        try
        {
            using var document = JsonDocument.Parse(json ?? string.Empty);
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty(member, out var element)
                && element.ValueKind == JsonValueKind.Number && element.TryGetUInt32(out value);
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
