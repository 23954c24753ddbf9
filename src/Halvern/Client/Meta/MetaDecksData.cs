namespace Halvern.Meta;

/// <summary>The decks snapshot: five decks of nine collection slots, and the index of the active deck.</summary>
public sealed class MetaDecksData
{
    public Deck[] decks;
    public uint activeDeck;

    public unsafe MetaDecksData(ref DllMetaDecksData record)
    {
        decks = new Deck[DllMetaDecksData.Count];
        for (var d = 0; d < DllMetaDecksData.Count; d++)
        {
            var slots = new uint[DllMetaDeckData.Size];
            for (var s = 0; s < DllMetaDeckData.Size; s++)
            {
                slots[s] = record.decks[d].cardSlots[s];
            }
            decks[d] = new Deck { slots = slots };
        }
        activeDeck = record.activeDeck;
    }

    /// <summary>The active deck, or null when the index names none (an index above 4 means no active deck).</summary>
    public Deck? ActiveDeck => activeDeck < decks.Length ? decks[activeDeck] : null;

    /// <summary>One deck: collection slots, not card ids.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The record is named MetaDecksData::Deck by the client design.")]
    public struct Deck
    {
        public uint[] slots;
    }
}
