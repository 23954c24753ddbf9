/*
 * Copies player state into caller-owned native records, one Fill overload per record type. Texts
 * go through NativeStrings, so the records hold pointers to library-owned copies that stay
 * readable after the call. Card and reward details that the state does not hold are looked up in
 * GameRules. No overload checks its pointer, so the caller must pass a writable record of full
 * size.
 */
using Halvern.Offline.Rules;
using Halvern.Offline.State;

namespace Halvern.Offline.Abi;

/// <summary>Fills the four meta records from the player state, byte for byte as the client reads them.</summary>
internal static unsafe class MetaRecords
{
    public static void Fill(PlayerState state, GameRules rules, NativeStrings texts, DllMetaPlayerData* record)
    {
        record->id = texts.Get(state.UserId);
        record->name = texts.Get(state.Name);
        record->owner = SplitMix64.Seed(state.UserId);
        record->level = state.Level;
        record->xp = state.Xp;
        record->gold = state.Gold;
        record->gems = state.Gems;
        record->medals = state.Medals;
        record->maxmedals = state.MaxMedals;
        record->stars = state.Stars;
        record->prevLevelXp = rules.PrevLevelXp(state.Level);
        record->nextLevelXp = rules.NextLevelXp(state.Level);
        record->initId = state.InitId;
        record->leagueId = (uint)state.League;
    }

    public static void Fill(PlayerState state, GameRules rules, NativeStrings texts, DllMetaCardsData* record)
    {
        // Cards beyond 255 are left out: 300 cards give 255 entries and numCards 255. With fewer
        // cards, the entries after the count are not written, so a reader must stop at numCards.
        var count = Math.Min(state.Cards.Count, DllMetaCardsData.Capacity);
        for (var i = 0; i < count; i++)
        {
            var card = state.Cards[i];
            rules.Cards.TryGetValue(card.Entity, out var rule);
            // A hero, or a card without a rule, gets a default step, so its three upgrade amounts
            // read 0.
            var step = rule is null || rule.IsHero ? default : rules.UpgradeAt(card.Level, rule.Rarity);
            ref var entry = ref record->cards[i];
            entry.assetId = texts.Get(rule?.AssetId ?? string.Empty);
            entry.staticId = card.Entity;
            entry.level = card.Level;
            entry.rarity = rule?.Rarity ?? 0;
            entry.amount = card.Amount;
            entry.slot = (uint)i;
            entry.cmdPoints = rule?.CommandPoints ?? 0;
            entry.upgradeCardAmount = step.Cards;
            entry.upgradeGoldAmount = step.Gold;
            entry.upgradeXpAmount = step.Xp;
            entry.isNew = card.IsNew ? 1 : 0;
        }
        record->numCards = (uint)count;
    }

    public static void Fill(PlayerState state, DllMetaDecksData* record)
    {
        for (var d = 0; d < DllMetaDecksData.Count; d++)
        {
            ref var deck = ref record->decks[d];
            for (var s = 0; s < DllMetaDeckData.Size; s++)
            {
                // The record has room for five decks; with two in the state, decks 2 to 4 are
                // filled with EmptySlot, so no stale slot numbers remain in them.
                deck.cardSlots[s] = d < state.Decks.Count ? state.Decks[d].Slots[s] : PlayerState.EmptySlot;
            }
        }
        record->activeDeck = state.ActiveDeck;
    }

    public static void Fill(PlayerState state, GameRules rules, NativeStrings texts, DllMetaRewardsData* record)
    {
        for (var i = 0; i < DllMetaRewardsData.Count; i++)
        {
            // The state must hold at least six reward slots, since this index is not checked
            // against its size.
            var slot = state.Rewards[i];
            ref var entry = ref record->rewards[i];
            // An empty slot or an unknown chest gets an empty text, so assetId is still a valid
            // pointer and not null.
            var asset = !slot.IsEmpty && rules.Chests.TryGetValue(slot.Chest, out var chest) ? chest.AssetId : string.Empty;
            entry.assetId = texts.Get(asset);
            entry.staticId = slot.Chest;
            // Negative times are clamped before the unsigned cast; -1 would otherwise turn into
            // 18446744073709551615.
            entry.creationDate = (ulong)Math.Max(0, slot.CreationMs);
            // A locked chest's clock has not started, but the player is shown how long its unlock will take.
            entry.consumeCooldown = slot.IsLocked && !slot.IsEmpty && rules.Chests.TryGetValue(slot.Chest, out var locked) ? (float)rules.UnlockSeconds(locked) : slot.CooldownSeconds;
            entry.isLocked = slot.IsLocked ? 1 : 0;
            entry.isPremium = slot.IsPremium ? 1 : 0;
        }
    }
}
