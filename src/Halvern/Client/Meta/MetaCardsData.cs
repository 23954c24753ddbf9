/*
 * Copies the native card records into managed objects once, in the constructor, so later lookups
 * never touch native memory. Each text goes through NativeText and each card's display type comes
 * from MetaStatic, which reads static data, so building is the costly step. The finders then work
 * on the array: by position directly, by asset id or static id with a linear scan.
 */
using Halvern.Client.Native;
using Halvern.StaticData.Data;
using Halvern.Windows;

namespace Halvern.Meta;

/// <summary>The card collection snapshot: one card per entry in use, in native order (array position = collection slot).</summary>
public sealed class MetaCardsData
{
    public Card[] cards;

    public unsafe MetaCardsData(ref DllMetaCardsData record)
    {
        // More than the record holds would read past it.
        var count = (int)Math.Min(record.numCards, (uint)DllMetaCardsData.Capacity);
        // The count was capped while still unsigned, so a numCards of 3,000,000,000 yields
        // Capacity entries and not a negative length.
        cards = new Card[count];
        for (var i = 0; i < count; i++)
        {
            ref var entry = ref record.cards[i];
            // locked, leagueIndex, offerId and price are not set here; they stay false, 0, 0 and
            // null until other code fills them.
            cards[i] = new Card
            {
                assetId = NativeText.Read(entry.assetId) ?? string.Empty,
                staticId = entry.staticId,
                level = (int)entry.level,
                rarity = (RarityMode)entry.rarity,
                type = MetaStatic.DisplayType(entry.staticId),
                amount = entry.amount,
                slot = entry.slot,
                upgradeCardAmount = entry.upgradeCardAmount,
                upgradeGoldAmount = entry.upgradeGoldAmount,
                upgradeXpAmount = entry.upgradeXpAmount,
                cmdPoints = entry.cmdPoints,
                isNew = entry.isNew != 0,
            };
        }
    }

    /// <summary>The card at array position <paramref name="slot"/>, whatever its own slot field holds.</summary>
    public Card? FindCardBySlot(uint slot) => slot < cards.Length ? cards[slot] : null;

    /// <summary>
    /// Exact, case-sensitive match; the first card wins on duplicates and null means no match.
    /// </summary>
    public Card? FindCardByAssetID(string assetId) => Array.Find(cards, c => c.assetId == assetId);

    /// <summary>
    /// The first card with this static id, or null when the collection has none.
    /// </summary>
    public Card? FindCardByID(ulong id) => Array.Find(cards, c => c.staticId == id);

    /// <summary>
    /// A hero card is one of Legendary rarity; the array is counted again on each call.
    /// </summary>
    public int GetHeroCardCount() => cards.Count(c => c.rarity == RarityMode.Legendary);

    /// <summary>
    /// The cards that are not Legendary: 10 cards with 3 Legendary give 7.
    /// </summary>
    public int GetCardCount() => cards.Length - GetHeroCardCount();

    /// <summary>One card of the collection.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The record is named MetaCardsData::Card by the client design.")]
    public sealed class Card
    {
        public string assetId = string.Empty;
        public ulong staticId;
        public int level;
        public RarityMode rarity;
        public CardType type;
        public uint amount;
        public uint slot;
        public uint upgradeCardAmount;
        public uint upgradeGoldAmount;
        public uint upgradeXpAmount;
        public uint cmdPoints;
        public bool isNew;
        public bool locked;
        public int leagueIndex;
        public ulong offerId;
        public UIConfiguration.ShopPrice? price;
    }

    /// <summary>The JSON shape of one card entry of the player document's cards.</summary>
    [Serializable]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The record is named MetaCardsData::CardUpdate by the client design.")]
    public sealed class CardUpdate
    {
        public uint slot;
        public ulong entity;
        public uint level;
        public uint amount;
        public bool isNew;
    }
}
