/*
 * Checks the shop's calculations on hand-made entries, recipes and catalogues, without a session
 * or a window. The static methods of ShopPresenter turn such data into sorted offers with bonuses,
 * while ShopBalance and SpecialOfferAnalytics are asked for single answers. Expected values follow
 * from the small numbers in each test, so a change to a rounding or sorting rule shows up here
 * first.
 */
using Halvern.Economy;
using Halvern.StaticData.Data;
using Halvern.UI.Lobby.Shop;
using Halvern.UI.Presenter;
using Halvern.Windows;

namespace Halvern.Tests.Economy;

/// <summary>The shop page's listing rules: pack bonuses against the first pack's rate, gem units and labels, offer time left.</summary>
public sealed class ShopRulesTests
{
    private static GShopEntry Gold(int amount, int gems) => new() { item = UIConfiguration.GoldId, amount = amount, price = gems, resource = "Gems" };

    [Theory]
    [InlineData(UIConfiguration.Currency.Gold, 100, false)]
    [InlineData(UIConfiguration.Currency.Gold, 101, true)]
    [InlineData(UIConfiguration.Currency.Gems, 50, false)]
    [InlineData(UIConfiguration.Currency.Gems, 51, true)]
    [InlineData(UIConfiguration.Currency.Premium, 999, false)]
    [InlineData(UIConfiguration.Currency.unknown, 999, false)]
    public void Only_a_gold_or_gem_price_above_the_balance_is_lacking(UIConfiguration.Currency currency, int quantity, bool lacks)
    {
        var player = new Halvern.Meta.MetaPlayerData { gold = 100, gems = 50 };

        // The comparison is strict: a price equal to the balance can be paid. Premium and unknown
        // prices have no balance to compare with and are never reported as lacking.
        Assert.Equal(lacks, ShopBalance.Lacks(player, new UIConfiguration.ShopPrice(quantity, currency)));
    }

    [Fact]
    public void Gold_packs_get_their_bonus_over_the_first_packs_rate_and_list_by_price()
    {
        // The league's entries: gold 100 for 100 gems, a chest, gold 1,200 for 1,005 and 1,250 for 1,006.
        var entries = new Dictionary<ulong, GShopEntry>
        {
            [1] = Gold(1250, 1006),
            [2] = Gold(100, 100),
            [3] = new() { item = 999, amount = 1, price = 150, resource = "Gems" },
            [4] = Gold(1200, 1005),
        };
        // Entry 3 is left out because its item is not gold.
        var offers = ShopPresenter.GoldOffers([3, 2, 4, 1], 101, id => entries.GetValueOrDefault(id), null);
        // The first gold pack met is the reference, even after a chest; b = 1,005 rounds down, 1,006 up.
        Assert.Equal(new ulong[] { 2, 4, 1 }, offers.Select(o => o.offerId));
        // The reference rate is one gold per gem. 1,005 gems are worth 1,005 gold, rounded to
        // 1,000, so 1,200 gives 200 extra; 1,006 rounds to 1,010, so 1,250 gives 240. The
        // reference itself gets 0.
        Assert.Equal(new[] { 0, 200, 240 }, offers.Select(o => o.bonus));
        Assert.All(offers, o => Assert.Equal(string.Empty, o.nameId));
    }

    /// <summary>
    /// Each upper bound belongs to the smaller unit: 100 still rounds by 1, while 101 already
    /// rounds by 10.
    /// </summary>
    [Theory]
    [InlineData(100, 1)]
    [InlineData(101, 10)]
    [InlineData(1000, 10)]
    [InlineData(1001, 100)]
    [InlineData(10000, 100)]
    [InlineData(10001, 500)]
    public void Gem_packs_round_their_base_by_their_size(int amount, int unit) => Assert.Equal(unit, ShopPresenter.GemUnit(amount));

    [Fact]
    public void Gem_packs_come_from_the_catalogue_with_bonus_and_labels()
    {
        var map = new AssetMap { items = [new AssetMap.ItemConfig { id = "gems_small" }, new AssetMap.ItemConfig { id = "gems_big" }] };
        var catalogue = new ProductTable().Add("gems_small", 0.99m, "0,99 €").Add("gems_big", 4.99m, "4,99 €");
        // The larger pack stands first, so the result must be sorted; the gold recipe and the one
        // whose product is not in the catalogue must both disappear.
        GIAPRecipe[] recipes =
        [
            new() { item = UIConfiguration.GemsId, amount = 550, productId = "gems_big" },
            new() { item = UIConfiguration.GoldId, amount = 100, productId = "gold" },
            new() { item = UIConfiguration.GemsId, amount = 100, productId = "gems_small" },
            new() { item = UIConfiguration.GemsId, amount = 900, productId = "not_in_catalogue" },
        ];

        var packs = ShopPresenter.DiamondOffers(recipes, map, catalogue);

        Assert.Equal(new[] { 100, 550 }, packs.Select(p => p.amount));
        Assert.Equal(new[] { "0,99 €", "4,99 €" }, packs.Select(p => p.locPrice));
        // Catalogue prices become whole hundredths: 0.99 is 99 and 4.99 is 499.
        Assert.Equal(new[] { 99, 499 }, packs.Select(p => p.price.Quantity));
        Assert.All(packs, p => Assert.Equal(UIConfiguration.Currency.Premium, p.price.Currency));
        // The first listed pack is the reference; the largest is the best deal, overwritten by the middle one's label.
        Assert.Equal(new ulong[] { 2, 0 }, packs.Select(p => p.offerId));
        // An offer's id is its recipe's index in the array, here 2 for the small pack and 0 for
        // the big one. With two packs the last is also the middle one, so it ends as most_popular.
        Assert.Equal(new[] { ShopWidget.ELabels.none, ShopWidget.ELabels.most_popular }, packs.Select(p => p.label));
        Assert.Empty(ShopPresenter.DiamondOffers(recipes, map, new ProductTable()));
    }

    [Fact]
    public void Gem_pack_bonus_follows_the_reference_rate()
    {
        var small = new DiamondOffer { amount = 100, price = new UIConfiguration.ShopPrice(99, UIConfiguration.Currency.Premium) };
        // 499 / 0.99 is about 504, which rounds by 10 to 500, and 550 - 500 leaves 50.
        var big = new DiamondOffer { amount = 550, price = new UIConfiguration.ShopPrice(499, UIConfiguration.Currency.Premium) };
        // rate 0.99, b = 504, unit 10, base 500.
        Assert.Equal(50, ShopPresenter.Bonus(small, big, ShopPresenter.GemUnit(big.amount)));
    }

    [Theory]
    [InlineData(90.9, 90)]
    [InlineData(0.5, 0)]
    [InlineData(-1.5, -1)]
    public void An_offers_seconds_left_are_truncated_toward_zero(double seconds, long expected)
    {
        var now = new DateTime(2023, 11, 14, 22, 13, 20, DateTimeKind.Utc);
        // The negative case tells truncation from rounding down: -1.5 becomes -1, where a floor
        // would give -2.
        Assert.Equal(expected, SpecialOfferAnalytics.SecondsLeft(now.AddSeconds(seconds), now));
    }
}
