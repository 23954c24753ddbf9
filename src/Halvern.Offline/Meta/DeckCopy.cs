using System.Text.Json;
using Halvern.Offline.Rules;
using Halvern.Offline.State;

namespace Halvern.Offline.Meta;

/// <summary>
/// "AddCardsToDeck": a whole deck written into one of the player's decks at once (another player's deck copied from
/// a profile). Every entry is checked first: a collection slot the player holds, each once, every deck position from
/// 0 to 8 once, the hero at 0 and no hero elsewhere. A request that breaks any rule changes nothing.
/// </summary>
public static class DeckCopy
{
    public static bool Apply(PlayerState state, GameRules rules, string? json)
    {
        ArgumentNullException.ThrowIfNull(state);
        ArgumentNullException.ThrowIfNull(rules);
        if (Read(json) is not { } request || request.DeckSlot >= state.Decks.Count || request.Cards.Count != PlayerState.DeckSize)
        {
            return false;
        }
        var slots = Enumerable.Repeat(PlayerState.EmptySlot, PlayerState.DeckSize).ToArray();
        foreach (var (cardSlot, deckIndex) in request.Cards)
        {
            if (deckIndex >= PlayerState.DeckSize || slots[deckIndex] != PlayerState.EmptySlot || cardSlot >= state.Cards.Count
                || Array.IndexOf(slots, cardSlot) >= 0)
            {
                return false;
            }
            var isHero = rules.Cards.TryGetValue(state.Cards[(int)cardSlot].Entity, out var rule) && rule.IsHero;
            if (isHero != (deckIndex == 0))
            {
                return false;
            }
            slots[deckIndex] = cardSlot;
        }
        state.Decks[(int)request.DeckSlot].Slots = slots;
        return true;
    }

    private static (uint DeckSlot, List<(uint CardSlot, uint DeckIndex)> Cards)? Read(string? json)
    {
        try
        {
            using var document = JsonDocument.Parse(json ?? string.Empty);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("deckSlot", out var deck) || !Whole(deck, out var deckSlot)
                || !root.TryGetProperty("cards", out var cards) || cards.ValueKind != JsonValueKind.Array)
            {
                return null;
            }
            var entries = new List<(uint, uint)>();
            foreach (var card in cards.EnumerateArray())
            {
                if (card.ValueKind != JsonValueKind.Object || !card.TryGetProperty("cardSlot", out var c) || !Whole(c, out var cardSlot)
                    || !card.TryGetProperty("deckIndex", out var d) || !Whole(d, out var deckIndex))
                {
                    return null;
                }
                entries.Add((cardSlot, deckIndex));
            }
            return (deckSlot, entries);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool Whole(JsonElement value, out uint number)
    {
        number = 0;
        return value.ValueKind == JsonValueKind.Number && value.TryGetUInt32(out number);
    }
}
