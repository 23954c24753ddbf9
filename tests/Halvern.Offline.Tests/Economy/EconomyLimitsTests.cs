/*
 * Checks the edges of chest opening, shop purchases and grants: a refused request leaves the
 * balances as they were, and a direct grant stops at PlayerState.MaxBalance. xUnit builds a new
 * instance for each test case, so each one gets its own new player with the tutorial already
 * ended. A test sets balances on that state directly, calls the economy code, then compares the
 * answers gathered in an Outcome with the state left behind. The rules object is static and
 * shared, so tests must only read it.
 */
using System.Globalization;
using Halvern.Offline.Economy;
using Halvern.Offline.Meta;
using Halvern.Offline.Rules;
using Halvern.Offline.State;
using Halvern.Offline.Tests.Rules;

namespace Halvern.Offline.Tests.Economy;

/// <summary>Nothing for free and nothing twice: the star chest wants its stars, and no purchase charges for a grant that cannot fit.</summary>
public sealed class EconomyLimitsTests
{
    private static readonly DateTimeOffset Now = RulesData.Now;
    private static readonly GameRules Rules = RulesData.Rules;
    private readonly MetaOperations ops = new(Rules);
    private readonly PlayerState state = NewPlayer.Create("user-1", Rules, Now);

    public EconomyLimitsTests()
    {
        // Ending the tutorial fills the free and star chest slots and the card offers, which the
        // tests below rely on.
        Tutorial.End(state, Rules, Now);
    }

    private static string[] Names(Outcome outcome) => outcome.Answers.Select(a => a.Name).ToArray();

    [Theory]
    [InlineData(0u, false, 0u)]
    [InlineData(9u, false, 9u)]
    [InlineData(10u, true, 0u)]
    [InlineData(13u, true, 3u)]
    public void The_star_chest_opens_now_only_when_its_stars_are_full_and_spends_them(uint stars, bool opens, uint left)
    {
        state.Stars = stars;
        var gems = state.Gems;
        var outcome = new Outcome();

        // Repeating the request shows that one payment opens one chest: 13 stars pay 10 once, and
        // the 3 left are too few for the second and third tries.
        for (var i = 0; i < 3; i++)
        {
            ops.PayRewardConsume(state, "{\"slot\":5}", Now, outcome);
        }

        Assert.Equal(opens ? 1 : 0, Names(outcome).Count(n => n == "ConsumeRewardSucceed"));
        Assert.Equal(left, state.Stars);
        Assert.True(state.Gems >= gems, "no gems paid (the chest may hold some)");
        Assert.False(state.Rewards[Rules.StarChestSlot].IsEmpty, "a star chest stands in its slot again");
    }

    [Fact]
    public void Open_now_on_the_free_chest_opens_that_chest_for_nothing_and_the_next_one_waits_its_timer()
    {
        var free = state.Rewards[Rules.FreeChestSlot];
        // Taken before the call, because opening the chest puts the next one into the slot.
        var chest = free.Chest;
        var gems = state.Gems;
        var outcome = new Outcome();

        ops.PayRewardConsume(state, "{\"slot\":4}", Now, outcome);

        Assert.Equal(new[] { "ConsumeRewardSucceed", "ItemsResult" }, Names(outcome));
        Assert.Contains($"\"id\":{chest}", outcome.Answers[1].Json!, StringComparison.Ordinal);
        Assert.Equal(gems, state.Gems);
        Assert.True(MetaOperations.RemainingSeconds(free, Now) > 0, "the next free chest waits");
    }

    private static ShopEntryRule GoldPack(ulong league) =>
        Rules.Leagues[league].ShopEntries.Select(id => Rules.ShopEntries[id]).First(e => e.Item == Rules.GoldItem && e.Resource == "Gems");

    [Theory]
    [InlineData(0u, true)]
    [InlineData(PlayerState.MaxBalance - 1, false)]
    [InlineData(PlayerState.MaxBalance, false)]
    public void A_gold_pack_that_would_pass_the_cap_is_refused_before_anything_is_charged(uint gold, bool bought)
    {
        var pack = GoldPack(state.League);
        state.Gold = gold;
        // Exactly one pack's price, so a sale leaves 0 gems and any charge on a refusal would
        // show.
        state.Gems = pack.Price;
        var outcome = new Outcome();

        Shop.BuyFixed(state, Rules, pack.Id.ToString(CultureInfo.InvariantCulture), outcome);

        Assert.Contains($"\"result\":{(bought ? "true" : "false")}", outcome.Answers[0].Json!, StringComparison.Ordinal);
        Assert.Equal(bought ? 0u : pack.Price, state.Gems);
        Assert.Equal(bought ? Shop.AmountIn(Rules, pack, state.League) : gold, state.Gold);
    }

    [Fact]
    public void A_daily_card_at_its_copy_cap_is_refused_and_a_daily_card_is_sold_once()
    {
        var offer = state.CardOffers[0];
        var entry = Rules.ShopEntries[offer.Entity];
        var id = offer.Entity.ToString(CultureInfo.InvariantCulture);
        // Enough of both, since the offer may be priced in gold or in gems.
        state.Gold = state.Gems = 1_000_000;
        // Owning the card first gives SlotOf an entry to find, whose amount can then be set to the
        // cap.
        Grants.Add(state, Rules, entry.Item, 1);
        var card = state.Cards[state.SlotOf(entry.Item)];
        card.Amount = PlayerState.MaxBalance;
        var outcome = new Outcome();

        // Refused at the cap, and the offer must stay unsold, or the second try could not succeed;
        // the third fails because the offer is used up.
        Shop.BuyFixed(state, Rules, id, outcome);
        card.Amount = 1;
        Shop.BuyFixed(state, Rules, id, outcome);
        Shop.BuyFixed(state, Rules, id, outcome);

        Assert.Equal(new[] { false, true, false }, outcome.Answers.Where(a => a.Name == "ShopBuyFixedResult").Select(a => a.Json!.Contains("\"result\":true", StringComparison.Ordinal)));
        Assert.Equal(1u + Shop.AmountIn(Rules, entry, state.League), card.Amount);
        Assert.Equal(1_000_000u - entry.Price, entry.Resource == "Gold" ? state.Gold : state.Gems);
    }

    [Fact]
    public void Grants_hold_every_balance_at_the_client_s_int_range()
    {
        // Each balance has room for 5, so a grant of 100 must fill it to the cap, neither passing
        // it by 95 nor being dropped.
        state.Gold = state.Gems = state.Stars = PlayerState.MaxBalance - 5;

        foreach (var item in new[] { Rules.GoldItem, Rules.GemsItem, Rules.StarsItem })
        {
            Grants.Add(state, Rules, item, 100);
        }

        Assert.Equal(new[] { PlayerState.MaxBalance, PlayerState.MaxBalance, PlayerState.MaxBalance }, new[] { state.Gold, state.Gems, state.Stars });
    }
}
