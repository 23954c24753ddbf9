/*
 * Pins the values the static registry derives from the repository's game data. Most tests open a
 * StaticDataScope over a temporary copy of the files, call InitFromFile(2) and then query; the
 * registry is static, so the scope has to stay open while it is queried and clears it on disposal.
 * The last two tests also start the native library through BridgeFixture and DllUtil.DllStart, one
 * to compare both ways of loading and one to compare both ways of computing an attribute.
 */
using Halvern.StaticData;
using Halvern.StaticData.Data;
using Halvern.Tests.Client;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.Tests.Data;

/// <summary>The registry over the game's own data: from the files and through the real native boundary.</summary>
public sealed class GameDataTests
{
    /// <summary>
    /// The arrays are compared one by one in the test, because record equality would compare them
    /// by reference.
    /// </summary>
    private sealed record Snapshot(ulong[] Cards, ulong[] Leagues, ulong[] Chests, int[] Thresholds, int[] MaxLevels, ulong[] CardLeagues, string[] MasterLoot);

    /// <summary>
    /// ToArray copies the values out, so a snapshot outlives the clearing of the registry.
    /// Thresholds follow the order of Leagues, CardLeagues the order of Cards, and MaxLevels is
    /// indexed by rarity 0 to 4.
    /// </summary>
    private static Snapshot Take() => new(
        Registry.Cards.ToArray(),
        Registry.Leagues.ToArray(),
        Registry.Chests.Select(c => c.id).ToArray(),
        Registry.Leagues.Select(Registry.GetMedalForLeague).ToArray(),
        Enumerable.Range(0, 5).Select(Registry.GetCardMaxLevel).ToArray(),
        Registry.Cards.Select(Registry.GetLeagueIdForCard).ToArray(),
        Registry.MasterLootNames.ToArray());

    [Fact]
    public void The_files_give_the_tables_the_design_names()
    {
        using var scope = StaticDataScope.WithRepositoryData();
        Registry.InitFromFile(2);

        // The 24 cards are the 20 of the card collection plus the 4 heroes checked next.
        Assert.Equal(24, Registry.Cards.Count);
        Assert.Equal(20, Registry.GetCardCollectionSize());
        Assert.Equal(4, Registry.GetHeroCollectionSize());
        Assert.Equal(Enumerable.Range(100, 12).Select(i => (ulong)i), Registry.Leagues);
        Assert.Equal(59, Registry.Chests.Count);
        Assert.Equal(new[] { 12, 10, 7, 4, 0 }, Enumerable.Range(0, 5).Select(Registry.GetCardMaxLevel));
        // The order counts here: 702 comes last although its id is the second lowest.
        Assert.Equal(new ulong[] { 701, 703, 704, 705, 706, 707, 708, 702 }, Registry.GetStartingDeck());
        Assert.Equal(new ulong[] { 100, 100 }, Registry.GetTutorialLeagues());
        Assert.Equal(new[] { "crate_tin", "crate_copper", "strongbox_silver", "reliquary_golden", "satchel_courier", "coffer_star" }, Registry.MasterLootNames);
        Assert.Equal(12, Registry.GetMaxPlayerLevel());
        Assert.Equal(1100ul, Registry.SideTower(20));
        Assert.Equal(51ul, Registry.GetResourcePerType(1));
        Assert.Equal(4, Registry.GetIAP().Count);
    }

    [Theory]
    [InlineData(701ul, 100ul)]
    [InlineData(709ul, 100ul)]
    [InlineData(710ul, 101ul)]
    [InlineData(713ul, 101ul)]
    [InlineData(712ul, 102ul)]
    [InlineData(716ul, 103ul)]
    [InlineData(717ul, 104ul)]
    [InlineData(718ul, 105ul)]
    [InlineData(719ul, 106ul)]
    [InlineData(720ul, 107ul)]
    [InlineData(791ul, 100ul)]
    [InlineData(812ul, 100ul)]
    [InlineData(793ul, 103ul)]
    [InlineData(814ul, 105ul)]
    public void Each_card_belongs_to_the_first_league_that_offers_it(ulong card, ulong league)
    {
        using var scope = StaticDataScope.WithRepositoryData();
        Registry.InitFromFile(2);

        Assert.Equal(league, Registry.GetLeagueIdForCard(card));
    }

    /// <summary>
    /// A threshold belongs to the league it opens: 399 medals still give 101 and 400 give 102, as
    /// 5999 and 6000 part 107 from 108. Zero medals give 101, not the tutorial league 100.
    /// </summary>
    [Theory]
    [InlineData(0u, 101ul)]
    [InlineData(399u, 101ul)]
    [InlineData(400u, 102ul)]
    [InlineData(5999u, 107ul)]
    [InlineData(6000u, 108ul)]
    [InlineData(9000u, 111ul)]
    public void Medals_give_the_league_of_the_ladder(uint medals, ulong league)
    {
        using var scope = StaticDataScope.WithRepositoryData();
        Registry.InitFromFile(2);

        Assert.Equal(league, Registry.GetLeagueForMedals(medals));
    }

    /// <summary>
    /// The last row shows the answer for a chest with no league: ulong.MaxValue, not an exception
    /// or zero.
    /// </summary>
    [Theory]
    [InlineData(406ul, 100ul)]
    [InlineData(410ul, 100ul)]
    [InlineData(441ul, 103ul)]
    [InlineData(495ul, 108ul)]
    [InlineData(496ul, ulong.MaxValue)]
    public void Each_chest_belongs_to_the_league_of_its_tier(ulong chest, ulong league)
    {
        using var scope = StaticDataScope.WithRepositoryData();
        Registry.InitFromFile(2);

        Assert.Equal(league, Registry.GetChestLeague(chest));
    }

    [Theory]
    [InlineData(701ul, CardType.GroundUnit)]
    [InlineData(702ul, CardType.Defense)]
    [InlineData(705ul, CardType.AirUnit)]
    [InlineData(706ul, CardType.Spell)]
    [InlineData(713ul, CardType.Structure)]
    [InlineData(720ul, CardType.Spell)]
    [InlineData(791ul, CardType.Hero)]
    public void Cards_are_shown_as_their_match_objects_are(ulong card, CardType type)
    {
        using var scope = StaticDataScope.WithRepositoryData();
        Registry.InitFromFile(2);

        Assert.Equal(type, Registry.GetEntityComponent<GCard>(card)!.GetDisplayType());
    }

    /// <summary>
    /// The amount of entry 201 grows with the league, from 5500 at 101 to 8800 at 104, a factor of
    /// 1.6 between them.
    /// </summary>
    [Fact]
    public void The_shop_scales_gold_packs_by_league()
    {
        using var scope = StaticDataScope.WithRepositoryData();
        Registry.InitFromFile(2);
        var sack = Registry.GetEntityComponent<GShopEntry>(201)!;

        Assert.Equal(5500, sack.GetFinalAmount(101));
        Assert.Equal(8800, sack.GetFinalAmount(104));
        Assert.Equal(300, sack.GetFinalPrice(108));
        Assert.Equal(Halvern.Windows.UIConfiguration.Currency.Gems, sack.Currency);
    }

    [Fact]
    public void The_native_library_gives_the_same_tables_as_the_files()
    {
        Snapshot fromFiles;
        // This scope must end before the native part starts: its disposal clears the registry and
        // sets EntitySource back to DllUtil.JsonGetEntity, so the following Init reads from the
        // library and not from the fake source.
        using (var scope = StaticDataScope.WithRepositoryData())
        {
            Registry.InitFromFile(2);
            fromFiles = Take();
        }

        using var fixture = new BridgeFixture();
        try
        {
            DllUtil.DllStart();
            Registry.Init();
            var native = Take();

            Assert.Equal(fromFiles.Cards, native.Cards);
            Assert.Equal(fromFiles.Leagues, native.Leagues);
            // Chests are sorted on both sides because the two loads may list them in a different
            // order: loading from files puts cycle chests before random ones.
            Assert.Equal(fromFiles.Chests.Order(), native.Chests.Order());
            Assert.Equal(fromFiles.Thresholds, native.Thresholds);
            Assert.Equal(fromFiles.MaxLevels, native.MaxLevels);
            Assert.Equal(fromFiles.CardLeagues, native.CardLeagues);
            Assert.Equal(fromFiles.MasterLoot, native.MasterLoot);
            Assert.Equal(11, Registry.Achievements.Count);
            Assert.Contains(fixture.Sink.Lines, l => l.Message.Contains("static data: ", StringComparison.Ordinal) && l.Message.Contains("24 cards, 12 leagues, 59 chests", StringComparison.Ordinal));
        }
        finally
        {
            // No StaticDataScope is open at this point, so the registry is cleared by hand, even
            // after a failed assert, to keep the native tables out of later tests.
            Registry.Clear();
        }
    }

    [Fact]
    public void The_native_attribute_formula_and_the_level_table_agree()
    {
        using var scope = StaticDataScope.WithRepositoryData();
        Registry.InitFromFile(2);
        using var fixture = new BridgeFixture();
        DllUtil.DllStart();

        // Besides ordinary pairs, the list holds a negative level, a level of 40 and a rarity of
        // 9, outside the range 0 to 4, so both sides must also treat out-of-range input alike.
        // Results are compared to three decimals.
        foreach (var (level, rarity) in new[] { (0, 0u), (5, 1u), (12, 2u), (-3, 3u), (40, 4u), (3, 9u) })
        {
            Assert.Equal(CardStat.LevelTableAttribute(375, 1, 0.2f, level, rarity), Halvern.Manager.LobbyManager.GetFinalAttribute(375, 1, 0.2f, level, rarity), 3);
        }
    }
}
