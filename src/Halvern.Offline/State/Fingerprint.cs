/*
 * Turns a PlayerState into five texts, so that two fingerprints compared by value show which part
 * changed.
 */
using System.Globalization;
using System.Text.Json;

namespace Halvern.Offline.State;

/// <summary>What an operation may change, as texts to compare before and after: the four records and the whole state.</summary>
internal readonly record struct Fingerprint(string Player, string Cards, string Decks, string Rewards, string Whole)
{
    public static Fingerprint Of(PlayerState state, JsonSerializerOptions options)
    {
        var document = state.Document;
        // Left out of the whole-state text, so a change to Document alone does not count; the
        // state is briefly altered, so nothing else may use it meanwhile.
        state.Document = null;
        try
        {
            // Fields not named here, such as SeasonBest, show up only in Whole.
            var player = string.Create(CultureInfo.InvariantCulture,
                $"{state.UserId}|{state.Name}|{state.Level}|{state.Xp}|{state.Gold}|{state.Gems}|{state.Medals}|{state.MaxMedals}|{state.Stars}|{state.League}|{state.InitId}");
            return new Fingerprint(
                player,
                JsonSerializer.Serialize(state.Cards, options),
                JsonSerializer.Serialize(state.Decks, options) + "|" + state.ActiveDeck.ToString(CultureInfo.InvariantCulture),
                JsonSerializer.Serialize(state.Rewards, options),
                JsonSerializer.Serialize(state, options));
        }
        finally
        {
            // Restored even when serializing throws; otherwise the document would be lost.
            state.Document = document;
        }
    }
}
