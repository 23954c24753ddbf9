/*
 * Checks the arithmetic behind the chest popups without a host or session: card totals under
 * rarity budgets, gold ranges, the gem price and range texts. Tables hold compact integer rows
 * that the tests cut into loot entries, and the Rarity helper stands for the card lookup by
 * deriving a rarity from the id.
 */
using Halvern.StaticData.Data;
using Halvern.UI.Chest;
using Halvern.UI.Presenter;

namespace Halvern.Tests.Economy;

/// <summary>The chest popups' sums and prices as tables.</summary>
public sealed class ChestRulesTests
{
    // Rarity by card id for the tables: 1xx common, 2xx rare, 3xx epic, 4xx unique, 5xx legendary.
    private static int Rarity(ulong id) => (int)(id / 100) - 1;

    /// <summary>
    /// A random budget of 2 over amounts 5, 1, 3 takes the first two and gives 6, so GetTotalCard
    /// keeps the order it is given; sorting is the caller's task, and 1, 3, 5 gives 4. With one
    /// rare allowed, the epic 9 is passed over and the rare 4 still counts.
    /// </summary>
    public static TheoryData<string, int[], int[], int> TotalCards => new()
    {
        // rows as (id, amount) pairs; budgets rare, epic, common, unique, legendary, random.
        { "random budget takes any rows in order", [101, 5, 102, 1, 103, 3], [0, 0, 0, 0, 0, 2], 6 },
        { "sorted first, the two smallest", [102, 1, 103, 3, 101, 5], [0, 0, 0, 0, 0, 2], 4 },
        { "a row without budget is skipped, a later one taken", [301, 9, 201, 4], [1, 0, 0, 0, 0, 0], 4 },
        { "each rarity its own budget", [101, 2, 201, 3, 301, 4, 401, 5, 501, 6], [1, 1, 1, 1, 1, 0], 20 },
        { "no budgets, nothing", [101, 2, 201, 3], [0, 0, 0, 0, 0, 0], 0 },
        { "no rows, nothing", [], [1, 1, 1, 1, 1, 1], 0 },
    };

    [Theory]
    [MemberData(nameof(TotalCards))]
    public void Cards_are_summed_under_the_budgets(string why, int[] rows, int[] budgets, int expected)
    {
        var descs = rows.Chunk(2).Select(p => new ChestPresenter<PopupChestInfo>.MeasureDesc((ulong)p[0], p[1]));
        // The reason is the assertion's message, so a failing row names its case.
        Assert.True(expected == ChestPresenter<PopupChestInfo>.GetTotalCard(descs, budgets[0], budgets[1], budgets[2], budgets[3], budgets[4], budgets[5], Rarity), why);
    }

    /// <summary>
    /// In the first row a budget of 2 gives the two smallest minimums, 1 + 3 = 4, and the maximums
    /// 8 + 9 = 17. Gold and gem rows use up none of the budget, and with a budget of 0 the card row
    /// adds nothing.
    /// </summary>
    public static TheoryData<string, int[], int, int, int, int, int> RandomChests => new()
    {
        // loot rows as (id, min, max) triples; 51 is gold and 112 gems; the random budget; then gold and card ranges.
        { "gold and gems rows are not cards", [51, 100, 200, 112, 5, 10, 101, 5, 8, 102, 1, 9, 103, 3, 4], 2, 100, 200, 4, 17 },
        { "no card rows", [51, 10, 20, 112, 1, 2], 3, 10, 20, 0, 0 },
        { "no gold row", [101, 2, 3], 1, 0, 0, 2, 3 },
        { "only the first gold row is gold", [51, 7, 9, 51, 1, 1, 101, 4, 4], 0, 7, 9, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(RandomChests))]
    public void A_random_chest_shows_its_first_gold_row_and_the_cards_its_budgets_take(string why, int[] loot, int random, int minGold, int maxGold, int minCard, int maxCard)
    {
        var chest = new GRandomChest { itemsRandom = random };
        chest.Loot.AddRange(loot.Chunk(3).Select(r => new WeightData { Item = (ulong)r[0], minAmount = r[1], maxAmount = r[2] }));
        Assert.True((minGold, maxGold) == ChestPresenter<PopupChestInfo>.GetMinMaxGold(chest), why);
        Assert.True(minCard == ChestPresenter<PopupChestInfo>.GetMinCard(chest, Rarity), why);
        Assert.True(maxCard == ChestPresenter<PopupChestInfo>.GetMaxCard(chest, Rarity), why);
    }

    [Fact]
    public void A_cycle_chest_without_a_gold_row_shows_no_gold()
    {
        var chest = new GCycleChest();
        // Asked while the list is still empty: no gold gives (0, 0) instead of an exception. The
        // gem row added next stands first and must be passed over.
        Assert.Equal((0, 0), ChestPresenter<PopupChestInfo>.GetMinMaxGold(chest));
        chest.statics.Add(new RangeData { Item = 112, min = 3, max = 4 });
        chest.statics.Add(new RangeData { Item = 51, min = 30, max = 60 });
        Assert.Equal((30, 60), ChestPresenter<PopupChestInfo>.GetMinMaxGold(chest));
    }

    /// <summary>
    /// 90 of 3600 s at 60 gems is 1.5, so 2. A millisecond left still costs 1, while no time left,
    /// a negative rest or a zero duration costs 0.
    /// </summary>
    [Theory]
    [InlineData(90, 3600, 60u, 2)]
    [InlineData(30, 600, 20u, 1)]
    [InlineData(600, 600, 20u, 20)]
    [InlineData(0.001, 600, 20u, 1)]
    [InlineData(0, 600, 20u, 0)]
    [InlineData(-5, 600, 20u, 0)]
    [InlineData(100, 0, 20u, 0)]
    public void The_gem_price_is_the_share_of_time_left_rounded_up(double remaining, double duration, uint gems, int expected) =>
        Assert.Equal(expected, ChestPrice.GemsNow(TimeSpan.FromSeconds(remaining), duration, gems));

    [Fact]
    public void A_range_of_one_number_is_plain_digits_and_otherwise_grouped()
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // The expected commas belong to the invariant culture; without this the result would
        // depend on the machine's settings.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal("1500", PopupBaseChestInfo.FormatRange(1500, 1500));
            Assert.Equal("1,200 - 1,500", PopupBaseChestInfo.FormatRange(1200, 1500));
        }
        finally
        {
            // Restored even after a failed assertion, so the changed culture does not leak into
            // other tests.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }
}
