/*
 * Pins the memory layout of the structs shared between the client and the native library, so that
 * a moved, resized or repacked field fails here before it can be misread across the boundary. The
 * client and library aliases lead to namespaces that declare structs of the same names, and those
 * pairs are held to the same numbers. A theory walks a table of single records through the
 * marshaller's view of size and offsets, while a separate test measures the array containers in
 * memory with pointer arithmetic. The last test covers how the client's managed wrappers treat
 * counts and indexes outside the arrays.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Halvern.Manager;
using Halvern.Offline.Abi;
using Side = Halvern.Meta;
using Library = Halvern.Offline.Abi;

namespace Halvern.Tests.Client;

/// <summary>The records that cross the native boundary byte for byte, on the client's side and on the library's.</summary>
public sealed unsafe class RecordLayoutTests
{
    private static readonly string[] PlayerFields = { "id", "name", "owner", "level", "xp", "gold", "gems", "medals", "maxmedals", "stars", "prevLevelXp", "nextLevelXp", "initId", "leagueId" };
    /// <summary>
    /// The last field starts at 64 and the record is 68 bytes long. That is no multiple of 8, so
    /// rounding up to eight-byte alignment would give 72 and fail the size check.
    /// </summary>
    private static readonly int[] PlayerOffsets = { 0, 8, 16, 24, 28, 32, 36, 40, 44, 48, 52, 56, 60, 64 };
    private static readonly string[] CardFields = { "assetId", "staticId", "level", "rarity", "amount", "slot", "cmdPoints", "upgradeCardAmount", "upgradeGoldAmount", "upgradeXpAmount", "isNew" };
    private static readonly int[] CardOffsets = { 0, 8, 16, 20, 24, 28, 32, 36, 40, 44, 48 };
    private static readonly string[] RewardFields = { "assetId", "staticId", "creationDate", "consumeCooldown", "isLocked", "isPremium" };
    private static readonly int[] RewardOffsets = { 0, 8, 16, 24, 28, 32 };

    /// <summary>
    /// Each row holds a type, its size, its field names and their offsets, the two arrays matched
    /// by position. Where client and library both declare a record, both rows share the same
    /// arrays, so changing one side alone breaks its row.
    /// </summary>
    public static TheoryData<Type, int, string[], int[]> Records => new()
    {
        { typeof(Side.DllMetaPlayerData), 68, PlayerFields, PlayerOffsets },
        { typeof(Library.DllMetaPlayerData), 68, PlayerFields, PlayerOffsets },
        { typeof(Side.DllMetaCardData), 52, CardFields, CardOffsets },
        { typeof(Library.DllMetaCardData), 52, CardFields, CardOffsets },
        { typeof(Side.DllMetaRewardData), 36, RewardFields, RewardOffsets },
        { typeof(Library.DllMetaRewardData), 36, RewardFields, RewardOffsets },
        { typeof(Side.DllMetaDeckData), 36, new[] { "cardSlots" }, new[] { 0 } },
        { typeof(Library.DllMetaDeckData), 36, new[] { "cardSlots" }, new[] { 0 } },
        { typeof(DllUtil.PointData), 16, new[] { "point", "size" }, new[] { 0, 12 } },
        { typeof(DllUtil.LineData), 24, new[] { "start", "end" }, new[] { 0, 12 } },
        { typeof(DllUtil.SphereData), 16, new[] { "point", "radii" }, new[] { 0, 12 } },
        { typeof(DllFrameStats), 16, new[] { "latency", "utcOffset" }, new[] { 0, 8 } },
        { typeof(NativeLineData), 24, new[] { "start", "end" }, new[] { 0, 12 } },
        { typeof(NativeSphereData), 16, new[] { "point", "radii" }, new[] { 0, 12 } },
        { typeof(NativeFrameStats), 16, new[] { "latency", "utcOffset" }, new[] { 0, 8 } },
        { typeof(NativeColor), 16, new[] { "r", "g", "b", "a" }, new[] { 0, 4, 8, 12 } },
        { typeof(Engine.Mathematics.Color), 16, new[] { "r", "g", "b", "a" }, new[] { 0, 4, 8, 12 } },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void The_records_have_the_agreed_size_and_offsets(Type record, int size, string[] fields, int[] offsets)
    {
        // The size also catches what the offsets cannot: a field added at the end, or one that is
        // missing from the name list.
        Assert.Equal(size, Marshal.SizeOf(record));
        for (var i = 0; i < fields.Length; i++)
        {
            // The lookup goes by field name and throws when the record has no such field, so a
            // rename fails as well as a move.
            Assert.Equal(offsets[i], (int)Marshal.OffsetOf(record, fields[i]));
        }
    }

    [Fact]
    public void The_arrays_of_records_have_their_counts_after_the_entries()
    {
        // 255 cards of 52 bytes make 13260, and the four-byte count brings that to 13264. Decks
        // follow the same sum: 5 × 36 + 4 = 184.
        Assert.Equal((13264, 13264), (Unsafe.SizeOf<Side.DllMetaCardsData>(), Unsafe.SizeOf<Library.DllMetaCardsData>()));
        Assert.Equal((184, 184), (Unsafe.SizeOf<Side.DllMetaDecksData>(), Unsafe.SizeOf<Library.DllMetaDecksData>()));
        // 216 is exactly six rewards of 36 bytes, which leaves no room for a count behind them.
        Assert.Equal((216, 216), (Unsafe.SizeOf<Side.DllMetaRewardsData>(), Unsafe.SizeOf<Library.DllMetaRewardsData>()));
        var cards = default(Side.DllMetaCardsData);
        var decks = default(Side.DllMetaDecksData);
        var rewards = default(Side.DllMetaRewardsData);
        Assert.Equal(13260, (int)((byte*)&cards.numCards - (byte*)&cards));
        // The distance from the start to entry 1 is the stride. It must equal the size of a single
        // record, or entries after the first would be read from the wrong place.
        Assert.Equal(52, (int)((byte*)Unsafe.AsPointer(ref cards.cards[1]) - (byte*)&cards));
        Assert.Equal(180, (int)((byte*)&decks.activeDeck - (byte*)&decks));
        Assert.Equal(36, (int)((byte*)Unsafe.AsPointer(ref decks.decks[1]) - (byte*)&decks));
        Assert.Equal(180, (int)((byte*)Unsafe.AsPointer(ref rewards.rewards[5]) - (byte*)&rewards));
        var libraryCards = default(Library.DllMetaCardsData);
        var libraryDecks = default(Library.DllMetaDecksData);
        Assert.Equal(13260, (int)((byte*)&libraryCards.numCards - (byte*)&libraryCards));
        Assert.Equal(180, (int)((byte*)&libraryDecks.activeDeck - (byte*)&libraryDecks));
    }

    [Fact]
    public void A_collection_above_its_capacity_is_clamped_and_an_active_deck_past_the_decks_means_none()
    {
        var cards = default(Side.DllMetaCardsData);
        // 300 exceeds the 255 entries the array has room for, so the wrapper must cut the count
        // instead of reading past the end.
        cards.numCards = 300;
        var decks = default(Side.DllMetaDecksData);
        // Five decks have indexes 0 to 4, which makes 5 the first index past them.
        decks.activeDeck = 5;

        Assert.Equal(255, new Side.MetaCardsData(ref cards).cards.Length);
        Assert.Null(new Side.MetaDecksData(ref decks).ActiveDeck);
    }
}
