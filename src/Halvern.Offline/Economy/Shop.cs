/*
 * Sells shop entries for gold or gems and manages two kinds of timed offers kept on the player.
 * BuyFixed handles league entries and daily card offers, BuyOffer handles special offers, and both
 * run the same sequence: look up, check that the goods fit, pay, then give through Grants and
 * answer. RefreshCardOffers replaces the daily cards, while OfferSpecials adds special offers by
 * trigger and ExpireOffers removes them. The state's OffersSeen outlives the offers themselves,
 * which is what keeps a special offer from being shown twice.
 */
using System.Globalization;
using System.Text.Json;
using Halvern.Offline.Meta;
using Halvern.Offline.Rules;
using Halvern.Offline.State;

namespace Halvern.Offline.Economy;

/// <summary>The shop: entry validity, purchases with gold and gems, the daily card offers and the special offers.</summary>
public static class Shop
{
    /// <summary>
    /// The index is the rarity number compared with a card's Rarity, so the order matters: "epic"
    /// is 2.
    /// </summary>
    private static readonly string[] RarityNames = { "common", "rare", "epic", "unique", "legendary" };

    /// <summary>An entry is valid unless it sells a hero the player already owns.</summary>
    public static bool IsValid(PlayerState state, GameRules rules, ulong entryId)
    {
        if (!rules.ShopEntries.TryGetValue(entryId, out var entry))
        {
            return false;
        }
        // Only heroes are limited to one; other cards stay valid when owned, since further copies
        // add to their amount.
        return !(rules.Cards.TryGetValue(entry.Item, out var card) && card.IsHero && state.SlotOf(entry.Item) >= 0);
    }

    /// <summary>The amount an entry gives in a league: gold packs grow with the league's factor.</summary>
    public static uint AmountIn(GameRules rules, ShopEntryRule entry, ulong league) =>
        entry.LeagueOffsetTable && rules.ShopAmountFactor.TryGetValue(league, out var factor)
            ? (uint)Math.Round(entry.Amount * factor, MidpointRounding.AwayFromZero)
            : entry.Amount;

    /// <summary>
    /// Takes the entry id as bare decimal digits, not as a quoted JSON string.
    /// </summary>
    public static void BuyFixed(PlayerState state, GameRules rules, string? json, Outcome outcome)
    {
        var text = json?.Trim() ?? string.Empty;
        // A failed parse leaves id at 0, which then goes through the same lookups as any other id;
        // NumberStyles.None rejects signs, so "-1" also becomes 0.
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id);
        var cardOffer = state.CardOffers.Find(o => o.Entity == id && !o.Bought);
        // An entry can be bought through an unbought card offer or through the current league's
        // own list. Once its offer is bought, only the league list can still allow it.
        var allowed = rules.ShopEntries.TryGetValue(id, out var entry) && IsValid(state, rules, id)
            && (cardOffer is not null || (rules.Leagues.TryGetValue(state.League, out var league) && league.ShopEntries.Contains(id)));
        // Pay must come last because it takes the money as it checks; the short-circuit means a
        // refusal by any earlier test costs nothing. Fits gets the same scaled amount that is
        // given below: 100 with a league factor of 1.5 must fit as 150.
        if (!allowed || entry is null || !Grants.Fits(state, rules, entry.Item, AmountIn(rules, entry, state.League)) || !Pay(state, rules, entry))
        {
            outcome.AnswerJson("ShopBuyFixedResult", new { id, result = false, league = state.League });
            return;
        }
        if (cardOffer is not null)
        {
            cardOffer.Bought = true;
        }
        var result = new RewardResultJson { id = id };
        Grants.Give(state, rules, entry.Item, AmountIn(rules, entry, state.League), result);
        outcome.AnswerJson("ShopBuyFixedResult", new { id, result = true, league = state.League });
        outcome.Items(result);
    }

    /// <summary>
    /// Expects a JSON string holding the offer's guid; any other kind of value, or text that does
    /// not parse, leaves guid null.
    /// </summary>
    public static void BuyOffer(PlayerState state, GameRules rules, string? json, DateTimeOffset now, Outcome outcome)
    {
        string? guid = null;
        try
        {
            using var document = JsonDocument.Parse(json ?? string.Empty);
            guid = document.RootElement.ValueKind == JsonValueKind.String ? document.RootElement.GetString() : null;
        }
        catch (JsonException)
        {
            guid = null;
        }
        var offer = state.SpecialOffers.Find(o => o.Guid == guid);
        // Starts as null because the chain below may stop before its last lookup; the refusal then
        // answers with id 0.
        ShopEntryRule? entry = null;
        // The end is worked out from StartSeconds and the rule's duration, so an overdue offer is
        // refused even if ExpireOffers has not run yet. An offer started at 1000 for 600 seconds
        // is refused from 1600 on, the same bound ExpireOffers uses.
        var valid = offer is not null && rules.SpecialOffers.TryGetValue(offer.Entity, out var rule)
            && now.ToUnixTimeMilliseconds() / 1000.0 < offer.StartSeconds + rule.DurationSeconds
            && rules.ShopEntries.TryGetValue(rule.Entry, out entry);
        // The amount follows the league stored when the offer was shown, not the player's current
        // one, so moving up or down does not change what the offer gives.
        if (!valid || entry is null || !Grants.Fits(state, rules, entry.Item, AmountIn(rules, entry, offer!.League)) || !Pay(state, rules, entry))
        {
            outcome.AnswerJson("ShopBuyOfferResult", new { id = entry?.Id ?? 0, uuid = guid ?? string.Empty, result = false, league = state.League });
            return;
        }
        // Removal makes the offer a single sale; the local reference still supplies its league
        // below.
        state.SpecialOffers.Remove(offer!);
        var result = new RewardResultJson { id = entry.Id };
        Grants.Give(state, rules, entry.Item, AmountIn(rules, entry, offer!.League), result);
        outcome.AnswerJson("ShopBuyOfferResult", new { id = entry.Id, uuid = guid!, result = true, league = offer.League });
        outcome.Items(result);
    }

    /// <summary>The day's six card offers from the league's pool, no card twice; renewed at the set UTC hour.</summary>
    public static void RefreshCardOffers(PlayerState state, GameRules rules, DateTimeOffset now)
    {
        // Clearing also drops the Bought marks, so a card bought earlier can be offered again.
        state.CardOffers.Clear();
        state.CardOffersLeague = state.League;
        var pool = rules.Leagues.TryGetValue(state.League, out var league) ? league.Pool : Array.Empty<ulong>();
        var taken = new HashSet<ulong>();
        foreach (var slot in rules.CardOfferSlots)
        {
            var rarity = (uint)Array.IndexOf(RarityNames, slot);
            // Requiring a shop entry for the card here is what lets First() below always find one.
            var candidates = pool.Where(c => !taken.Contains(c) && rules.Cards.TryGetValue(c, out var r) && r.Rarity == rarity
                && rules.ShopEntries.Values.Any(e => e.Item == c)).ToList();
            // Also reached when the cards of this rarity are already taken. The fallback draws
            // from all lower rarities together, so an epic slot (2) may give a rare (1) or a
            // common (0), but no hero.
            if (candidates.Count == 0)
            {
                // A rarity the pool lacks gives one rarity lower.
                candidates = pool.Where(c => !taken.Contains(c) && rules.Cards.TryGetValue(c, out var r) && r.Rarity < rarity && !r.IsHero
                    && rules.ShopEntries.Values.Any(e => e.Item == c)).ToList();
            }
            // A slot without candidates is left out, so the day may have fewer offers than slots.
            if (candidates.Count == 0)
            {
                continue;
            }
            var card = candidates[state.Range("offers", 0, candidates.Count - 1)];
            taken.Add(card);
            // Where several entries sell the card, the lowest id wins, independent of dictionary
            // order.
            var entry = rules.ShopEntries.Values.Where(e => e.Item == card).OrderBy(e => e.Id).First();
            state.CardOffers.Add(new CardOfferState { Entity = entry.Id, Guid = state.NextGuid("card") });
        }
        // With a refresh hour of 9, 08:00 UTC gives today at 09:00, while exactly 09:00 gives
        // tomorrow, because the comparison is strict.
        var today = new DateTimeOffset(now.UtcDateTime.Date, TimeSpan.Zero).AddHours(rules.CardOffersRefreshUtcHour);
        var next = today > now ? today : today.AddDays(1);
        state.CardOffersNextSeconds = next.ToUnixTimeSeconds();
    }

    /// <summary>Shows every special offer whose trigger this is, once per player.</summary>
    public static void OfferSpecials(PlayerState state, GameRules rules, DateTimeOffset now, string trigger)
    {
        foreach (var offer in rules.SpecialOffers.Values.Where(o => o.When == trigger).OrderBy(o => o.Id))
        {
            // Ids stay in OffersSeen after a purchase or expiry, so repeating a trigger adds
            // nothing.
            if (state.OffersSeen.Contains(offer.Id))
            {
                continue;
            }
            state.OffersSeen.Add(offer.Id);
            state.SpecialOffers.Add(new SpecialOfferState
            {
                Entity = offer.Id,
                Guid = state.NextGuid("offer"),
                League = state.League,
                StartSeconds = now.ToUnixTimeMilliseconds() / 1000.0,
                EndSeconds = (now.ToUnixTimeMilliseconds() / 1000.0) + offer.DurationSeconds,
            });
        }
    }

    /// <summary>The special offers of every ladder league the player has reached ("reach:" and the league), each once.</summary>
    public static void OfferOnReach(PlayerState state, GameRules rules, DateTimeOffset now)
    {
        foreach (var league in rules.Ladder)
        {
            // Compares ids, so it relies on league ids rising with rank. Passing every reached
            // league each time also catches leagues skipped in one jump.
            if (league.Id <= state.MaxLeague)
            {
                OfferSpecials(state, rules, now, "reach:" + league.Id.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary>Drops the special offers whose time is over.</summary>
    public static bool ExpireOffers(PlayerState state, GameRules rules, DateTimeOffset now)
    {
        var seconds = now.ToUnixTimeMilliseconds() / 1000.0;
        // Offers whose rule no longer exists are dropped too; the result is true only if something
        // was removed.
        return state.SpecialOffers.RemoveAll(o => !rules.SpecialOffers.TryGetValue(o.Entity, out var rule) || seconds >= o.StartSeconds + rule.DurationSeconds) > 0;
    }

    /// <summary>
    /// Checks and charges in one step. The guards keep the subtraction from going below zero, and
    /// too small a balance or any other Resource falls through to false with nothing taken.
    /// </summary>
    private static bool Pay(PlayerState state, GameRules rules, ShopEntryRule entry)
    {
        switch (entry.Resource)
        {
            case "Gold" when state.Gold >= entry.Price:
                state.Gold -= entry.Price;
                return true;
            case "Gems" when state.Gems >= entry.Price:
                state.Gems -= entry.Price;
                return true;
            default:
                return false;
        }
    }
}
