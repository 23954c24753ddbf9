/*
 * Checks how the registry derives leagues, levels, decks, chest owners and shop prices from a few
 * hand-made entities. Ladder opens a scope that serves the initial transaction as entity 2, the
 * server setup as 4 and an empty chest list as 72; a test adds further entities with Serve and
 * then calls Registry.Init, which has to come after them because it builds the tables. The shop
 * tests skip Init, so what they need is fetched from the fake library on demand. The scope must
 * stay open during the queries, as its disposal clears the registry.
 */
using Halvern.StaticData.Data;
using static Halvern.Tests.Data.Fixtures;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.Tests.Data;

/// <summary>The derived tables and queries over small fixtures served by a fake library.</summary>
public sealed class StaticDataQueryTests
{
    private static string TutorialConfigs(params ulong[] leagues) =>
        "\"FTUEConfigs\": [" + string.Join(",", leagues.Select(l => $"{{\"ai\": 40, \"league\": {l}, \"progress\": 0}}")) + "]";

    /// <summary>
    /// The third number of a row is the medal threshold that the league queries use. Empty
    /// transactionFields leave a transaction record with nothing but its fileVersion. The caller
    /// owns the returned scope and must dispose it.
    /// </summary>
    private static StaticDataScope Ladder(string transactionFields, params (ulong League, int Regress, int Progress)[] rows)
    {
        var scope = new StaticDataScope();
        scope.Serve(Entity(2, "initial", Transaction(transactionFields)), Entity(4, "setup", ServerSetup(rows)), WithChilds(72, "chests"));
        return scope;
    }

    /// <summary>
    /// 399 medals stay in league 11 although league 12 has a Regress of 300: only its Progress of
    /// 400 opens it. Above the last threshold the last league holds, as 5000 shows.
    /// </summary>
    [Theory]
    [InlineData(0u, 10ul)]
    [InlineData(99u, 10ul)]
    [InlineData(399u, 11ul)]
    [InlineData(400u, 12ul)]
    [InlineData(5000u, 12ul)]
    public void The_league_for_medals_is_the_highest_threshold_not_above(uint medals, ulong league)
    {
        using var scope = Ladder("", (10, 0, 0), (11, 0, 100), (12, 300, 400));
        Registry.Init();

        Assert.Equal(league, Registry.GetLeagueForMedals(medals));
    }

    /// <summary>
    /// With 150 medals both leagues are reached at 100 and the later row, 12, wins. With 99 neither
    /// is reached and the answer is ulong.MaxValue.
    /// </summary>
    [Fact]
    public void Equal_thresholds_give_the_later_league_and_all_thresholds_above_give_none()
    {
        using var scope = Ladder("", (11, 0, 100), (12, 0, 100));
        Registry.Init();

        Assert.Equal(12ul, Registry.GetLeagueForMedals(150));
        Assert.Equal(ulong.MaxValue, Registry.GetLeagueForMedals(99));
    }

    [Fact]
    public void A_league_listed_twice_in_the_server_setup_stops_the_initialisation()
    {
        using var scope = Ladder("", (11, 0, 100), (11, 0, 200));

        var failure = Assert.Throws<Halvern.StaticData.StaticDataException>(Registry.Init);
        Assert.Contains("league 11 is listed twice", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Tutorial_leagues_not_in_the_ladder_come_first_in_their_own_order()
    {
        // League 2 is both a tutorial league and a ladder row, yet it appears once in the result;
        // league 1 has no row and goes to the front.
        using var scope = Ladder(TutorialConfigs(1, 2), (2, 0, 0), (3, 0, 500));
        Registry.Init();

        Assert.Equal(new ulong[] { 1, 2, 3 }, Registry.Leagues);
        Assert.Equal(1ul, Registry.FirstTutorialLeague);
        Assert.Equal(1u, Registry.GetFtueIndexFromLeagueId(2));
        // League 3 has no tutorial config and gets 2, the number of configs, as its index.
        Assert.Equal(2u, Registry.GetFtueIndexFromLeagueId(3));
        Assert.Equal(3ul, Registry.GetNextLeague(2));
        // The last league and an unknown one both answer ulong.MaxValue, so a caller can't tell
        // them apart by this value.
        Assert.Equal(ulong.MaxValue, Registry.GetNextLeague(3));
        Assert.Equal(ulong.MaxValue, Registry.GetNextLeague(99));
    }

    /// <summary>
    /// Both ladder leagues offer card 705. Thresholds 300 and 100 give league 12, the lower one; on
    /// a tie at 100 the earlier row, 11, wins, unlike the medal query, where the later row wins.
    /// </summary>
    [Theory]
    [InlineData(300, 100, 12ul)]
    [InlineData(100, 100, 11ul)]
    [InlineData(100, 300, 11ul)]
    public void A_card_dropped_by_several_leagues_belongs_to_the_lowest_threshold(int first, int second, ulong expected)
    {
        using var scope = Ladder(TutorialConfigs(1) + ", " + Ids("InitalCards", "Card", 701), (11, 0, first), (12, 0, second));
        scope.Serve(
            Entity(1, "tutorial", League("_t0"), Pool(701)),
            Entity(11, "first", League("_l1"), Pool(705)),
            Entity(12, "second", League("_l2"), Pool(705)),
            Entity(701, "starter", Card(0)),
            Entity(705, "found", Card(1)));
        Registry.Init();

        Assert.Equal(expected, Registry.GetLeagueIdForCard(705));
        Assert.Equal(1ul, Registry.GetLeagueIdForCard(701));
        // Card 701 belongs to tutorial league 1, which has no row in the ladder, and so gets -1,
        // below the thresholds used here. An unknown card gets int.MaxValue instead.
        Assert.Equal(-1, Registry.GetEloForCard(701));
        Assert.Equal(int.MaxValue, Registry.GetEloForCard(999));
    }

    /// <summary>
    /// Counts 2, 4, 0, 0 give 2, the index of the first zero. In 0, 5, 0 the zero in row 0 is
    /// passed over and row 2 ends the table. 2, 4, 10 has no zero, so its length, 3, is the answer.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 4, 0, 0 }, 2)]
    [InlineData(new[] { 0, 5, 0 }, 2)]
    [InlineData(new[] { 2, 4, 10 }, 3)]
    public void The_maximum_level_is_the_first_zero_row_after_the_first_or_the_table_length(int[] normalCards, int expected)
    {
        var rows = string.Join(",", normalCards.Select(c => $"{{\"normal_cards\": {c}}}"));
        using var scope = Ladder($"\"gCardUpgrades\": [{rows}]");
        Registry.Init();

        Assert.Equal(expected, Registry.GetCardMaxLevel(0));
        // Rarity 4, for which the rows hold no counts, and the invalid rarity -1 both give 0.
        Assert.Equal(0, Registry.GetCardMaxLevel(4));
        Assert.Equal(0, Registry.GetCardMaxLevel(-1));
    }

    /// <summary>
    /// Ten starting cards are cut to 701 to 708, while five are returned as they are, without
    /// padding.
    /// </summary>
    [Theory]
    [InlineData(10, 8)]
    [InlineData(5, 5)]
    public void The_starting_deck_is_the_first_eight_starting_cards(int count, int expected)
    {
        using var scope = Ladder(Ids("InitalCards", "Card", Enumerable.Range(701, count).Select(i => (ulong)i).ToArray()));
        Registry.Init();

        Assert.Equal(Enumerable.Range(701, expected).Select(i => (ulong)i), Registry.GetStartingDeck());
    }

    /// <summary>
    /// The rows fit a comparison of lootTableExt with an underscore plus the text after the name's
    /// last underscore: "odd_l3_" leaves just "_" and gives 14, and "l3" counts as "_l3".
    /// "vault_zenith_1" leaves "_1", which no league has, so league 12 gets the chest through its
    /// win rewards.
    /// </summary>
    [Theory]
    [InlineData("crate_copper_l3", 13ul)]
    [InlineData("odd_l3_", 14ul)]
    [InlineData("l3", 13ul)]
    [InlineData("vault_zenith_1", 12ul)]
    public void A_chest_belongs_to_the_league_of_its_name_suffix_else_of_its_win_rewards(string name, ulong expected)
    {
        using var scope = Ladder("", (12, 0, 0), (13, 0, 10), (14, 0, 20));
        scope.Serve(
            Entity(12, "a", League("_x1", "\"winRewards\": [{\"Item\": 500}]")),
            Entity(13, "b", League("_l3")),
            Entity(14, "c", League("_")),
            Entity(500, name, CycleChest(12)));
        Registry.Init();

        Assert.Equal(expected, Registry.GetChestLeague(500));
        Assert.Equal(ulong.MaxValue, Registry.GetChestLeague(501));
    }

    /// <summary>
    /// Card 705 has rarity 1, so the "rare" factor applies: 100 times 1.051 is 105.1 and rounds up
    /// to 106. The price stays 100 when leagueOffsetTable is false, and also for league 12, which
    /// has no offset row.
    /// </summary>
    [Theory]
    [InlineData(100, 1.05f, true, 105)]
    [InlineData(100, 1.051f, true, 106)]
    [InlineData(100, 1.051f, false, 100)]
    public void Shop_prices_scale_with_the_league_and_round_up(int price, float offset, bool scaled, int expected)
    {
        // The invariant culture keeps a decimal point in the factor; a culture with a decimal
        // comma would break the JSON.
        using var scope = Ladder($"\"ShopPriceOffsets\": [{{\"League\": 11, \"normal\": 1.0, \"rare\": {offset.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}]");
        scope.Serve(Entity(705, "card", Card(1)));
        var entry = new GShopEntry { fileVersion = 1, price = price, item = 705, leagueOffsetTable = scaled };

        Assert.Equal(expected, entry.GetFinalPrice(11));
        Assert.Equal(price, entry.GetFinalPrice(12));
    }

    /// <summary>
    /// Item 51 is not served, so no card rarity is found and the factor is 1.5, not 3.0: 1000
    /// becomes 1500.
    /// </summary>
    [Fact]
    public void A_shop_entry_of_no_card_uses_the_normal_factor()
    {
        using var scope = Ladder("\"ShopAmountOffsets\": [{\"League\": 11, \"normal\": 1.5, \"rare\": 3.0}]");
        var entry = new GShopEntry { fileVersion = 1, amount = 1000, item = 51, leagueOffsetTable = true, resource = "gold" };

        Assert.Equal(1500, entry.GetFinalAmount(11));
        Assert.Equal(Halvern.Windows.UIConfiguration.Currency.unknown, entry.Currency);
    }

    /// <summary>
    /// Needs no scope, as it works on the records alone. An empty object makes a valid GQuestList
    /// but an invalid GCard, and a fileVersion of 1 is not enough to make a GChest valid.
    /// </summary>
    [Fact]
    public void Records_answer_their_own_validity()
    {
        Assert.True(System.Text.Json.JsonSerializer.Deserialize<GQuestList>("{}", Registry.JsonOptions)!.IsValid());
        Assert.False(System.Text.Json.JsonSerializer.Deserialize<GCard>("{}", Registry.JsonOptions)!.IsValid());
        Assert.False(new GChest { fileVersion = 1 }.IsValid());
        Assert.Equal(7, System.Text.Json.JsonSerializer.Deserialize<GQuestList>("{\"fileVersion\": 3, \"activeQuests\": 7}", Registry.JsonOptions)!.activeQuests);
    }
}
