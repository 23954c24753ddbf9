/*
 * Applies a deck copy request, given as JSON text, to a new player's state and compares the decks
 * afterwards. One valid request serves as the base, and the refused ones are made from it by
 * replacing a piece of its text. Success shows in the returned bool and in the slots of the chosen
 * deck; a refusal must leave all decks as they were.
 */
using Halvern.Offline.Meta;
using Halvern.Offline.State;
using Halvern.Offline.Tests.Rules;

namespace Halvern.Offline.Tests.Meta;

/// <summary>A whole deck copied at once: every entry checked before the deck changes.</summary>
public sealed class DeckCopyTests
{
    private readonly PlayerState state = NewPlayer.Create("user-1", RulesData.Rules, RulesData.Now);

    // The new player's deck with the hero (slot 8) first, the cards in reverse.
    private const string Reversed = "{\"deckSlot\":1,\"cards\":[{\"cardSlot\":8,\"deckIndex\":0},{\"cardSlot\":7,\"deckIndex\":1},{\"cardSlot\":6,\"deckIndex\":2},"
        + "{\"cardSlot\":5,\"deckIndex\":3},{\"cardSlot\":4,\"deckIndex\":4},{\"cardSlot\":3,\"deckIndex\":5},{\"cardSlot\":2,\"deckIndex\":6},"
        + "{\"cardSlot\":1,\"deckIndex\":7},{\"cardSlot\":0,\"deckIndex\":8}]}";

    [Fact]
    public void A_whole_deck_lands_in_the_chosen_deck_only()
    {
        Assert.True(DeckCopy.Apply(state, RulesData.Rules, Reversed));

        // deckIndex is the position and cardSlot the value stored there: the entry with cardSlot 7
        // and deckIndex 1 makes Slots[1] equal 7.
        Assert.Equal(new uint[] { 8, 7, 6, 5, 4, 3, 2, 1, 0 }, state.Decks[1].Slots);
        Assert.All(state.Decks.Where((_, i) => i != 1), d => Assert.Equal(new uint[] { 8, 0, 1, 2, 3, 4, 5, 6, 7 }, d.Slots));
    }

    [Theory]
    [InlineData("\"deckSlot\":1", "\"deckSlot\":5")]                                             // no sixth deck
    [InlineData("{\"cardSlot\":0,\"deckIndex\":8}", "{\"cardSlot\":9,\"deckIndex\":8}")]         // a slot the player lacks
    [InlineData("{\"cardSlot\":0,\"deckIndex\":8}", "{\"cardSlot\":1,\"deckIndex\":8}")]         // one card twice
    [InlineData("{\"cardSlot\":0,\"deckIndex\":8}", "{\"cardSlot\":0,\"deckIndex\":7}")]         // one position twice
    [InlineData("{\"cardSlot\":0,\"deckIndex\":8}", "{\"cardSlot\":0,\"deckIndex\":9}")]         // no tenth position
    [InlineData("{\"cardSlot\":8,\"deckIndex\":0},{\"cardSlot\":7,\"deckIndex\":1}", "{\"cardSlot\":7,\"deckIndex\":0},{\"cardSlot\":8,\"deckIndex\":1}")] // hero not first
    [InlineData(",{\"cardSlot\":0,\"deckIndex\":8}", "")]                                          // eight entries
    [InlineData("\"deckSlot\":1", "\"deckSlot\":-1")]
    [InlineData("\"cardSlot\":8", "\"cardSlot\":\"8\"")]
    [InlineData("{\"deckSlot\"", "[{\"deckSlot\"")]
    public void A_deck_that_breaks_a_rule_changes_nothing(string part, string replacement)
    {
        // The slots are copied, because an array or list edited in place would otherwise be
        // compared with itself and hide a change.
        var before = state.Decks.Select(d => d.Slots.ToArray()).ToArray();

        Assert.False(DeckCopy.Apply(state, RulesData.Rules, Reversed.Replace(part, replacement, StringComparison.Ordinal)));

        // Compares all decks, so a refused copy that wrote a few entries before finding the bad
        // one would fail here, even in a deck it did not name.
        Assert.Equal(before, state.Decks.Select(d => d.Slots));
    }

    [Fact]
    public void Not_json_is_refused() => Assert.False(DeckCopy.Apply(state, RulesData.Rules, "deck please"));
}
