/*
 * Exercises the shop manager of a logged-in session: reading offers, buying fixed entries and
 * special offers, and filtering entries by league. The constructor ends the tutorial so that the
 * shop is open, and the tests then set gems or offers in the saved player before they buy. A
 * purchase answers through its own callback, usually some frames later, with a reward or with
 * null, and several may be under way at once. The tests therefore step until the callbacks have
 * run and then compare results, balance and requests.
 */
using Engine.Core;
using Halvern.Manager;
using Halvern.Meta;

namespace Halvern.Tests.Client.Managers;

public sealed class ShopManagerTests : IDisposable
{
    private readonly SessionFixture fixture = new SessionFixture().LogIn();

    public ShopManagerTests()
    {
        // The shop opens with the end of the tutorial.
        Assert.True(fixture.Library.ChangePlayer(s => Halvern.Offline.Economy.Tutorial.End(s, fixture.Library.Rules!, fixture.Shell.Bridge.Clock.GetUtcNow())));
        // The shop only learns of the ended tutorial once a frame has delivered the change.
        fixture.Step();
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Cast to the class because the tests use it as an EngineObject and through its own members,
    /// and read anew on each use so that it follows the current session.
    /// </summary>
    private ShopManager Shop => (ShopManager)fixture.Session.shopManager;

    [Fact]
    public void The_offers_come_from_the_document_and_are_read_again_only_after_a_change()
    {
        var cards = Shop.GetCardOffers()!;
        Assert.Equal(6, cards.entries.Length);
        Assert.Equal(101ul, cards.league);
        var special = Assert.Single(Shop.GetSpecialOffers()!.entries);
        Assert.Equal(250ul, special.entity);
        Assert.Same(special, Shop.GetSpecialOffer(special.guid));
        Assert.Null(Shop.GetSpecialOffer("no-such-offer"));
        // The same instance comes back while nothing has changed, so callers may compare by
        // reference; the changes below must yield a new one.
        Assert.Same(cards, Shop.GetCardOffers());
        var told = new List<string>();
        Shop.ListenOfferChanges(told.Add);

        fixture.Prepare(s => s.CardOffers[0].Bought = true);
        fixture.Prepare(s => s.CardOffers[1].Bought = true);

        // Two separate changes, each with its own frame, give two notices, although the offers are
        // read again only once afterwards.
        Assert.Equal(2, told.Count);
        var reread = Shop.GetCardOffers()!;
        Assert.NotSame(cards, reread);
        Assert.True(reread.entries[0].bought && reread.entries[1].bought);
    }

    [Theory]
    [InlineData(200ul, 1000u, 90u)]    // the gold pouch: 1,000 gold for 60 gems
    [InlineData(202ul, 0u, 150u)]      // the gold wagon costs 1,200 gems: refused
    [InlineData(4242ul, 0u, 150u)]     // no such entry
    public void A_purchase_ends_with_its_reward_or_with_none(ulong entry, uint gold, uint gems)
    {
        // Starts as a non-null object so that the null check for a refused purchase can only pass
        // if the callback really delivered null.
        RewardResult? result = new();
        var done = false;
        var results = new List<(ulong, bool)>();
        Shop.onShopResult += (id, ok) => results.Add((id, ok));
        // With 150 gems the pouch leaves 150 - 60 = 90, while the wagon at 1,200 cannot be paid
        // and the balance stays at 150.
        fixture.Prepare(s => s.Gems = 150);

        Shop.PurchaseItem(entry, r =>
        {
            result = r;
            done = true;
        });
        fixture.Until("the purchase ended", () => done);

        // A gold amount above zero doubles as the row's mark for success, and the event must fire
        // once even for an entry that does not exist.
        Assert.Equal((entry, gold > 0), Assert.Single(results));
        if (gold > 0)
        {
            Assert.Equal((51ul, gold), (result!.items[0].id, result.items[0].amount));
            Assert.Contains(fixture.Shell.Analytics, a => a == "buy_item(item_id=200,virtual_currency_name=Gems,price=60,quantity=1000)");
        }
        else
        {
            Assert.Null(result);
        }
        Assert.Equal(gems, LobbyManager.PlayerData!.gems);
    }

    [Fact]
    public void Overlapping_purchases_get_their_own_results()
    {
        // 100 gems cover the pouch at 60 but not the sack at 300. The refused purchase is sent
        // first, so its answer must not be handed to the pouch's callback.
        fixture.Prepare(s => s.Gems = 100);
        var results = new List<string>();

        Shop.PurchaseItem(201, r => results.Add("sack:" + (r is null ? "none" : "ok")));
        Shop.PurchaseItem(200, r => results.Add("pouch:" + (r is null ? "none" : "ok")));
        fixture.Until("both", () => results.Count == 2);

        Assert.Equal(new[] { "sack:none", "pouch:ok" }, results);
    }

    [Fact]
    public void A_purchase_a_chest_and_a_quest_claim_in_one_frame_each_get_their_own_reward()
    {
        fixture.Prepare(s =>
        {
            s.Gems = 100;
            s.Quests[0].Conditional[0].Progress = 100000;
        });
        var quest = fixture.Session.questManager.GetActiveQuests()[0];
        var lobby = fixture.Lobby;
        var results = new Dictionary<string, ulong?>();

        // The four requests go out before any frame is stepped, so their answers have to be
        // matched to the right callback; the refused purchase in the middle would shift the later
        // rewards if they were matched by arrival alone.
        lobby.OpenMetaReward(0, r => results["chest"] = r?.id);
        Shop.PurchaseItem(201, r => results["refused"] = r?.id);
        fixture.Session.questManager.ConsumeQuestWithReward(quest.guid, r => results["quest"] = r?.id);
        Shop.PurchaseItem(200, r => results["pouch"] = r?.id);
        fixture.Until("four answers", () => results.Count == 4);

        Assert.Equal(406ul, results["chest"]);
        Assert.Null(results["refused"]);
        Assert.Equal(quest.id, results["quest"]);
        Assert.Equal(200ul, results["pouch"]);
        // Nothing may stay waiting, the refused purchase included, or a later reward could reach
        // an old callback.
        Assert.Equal(0, RewardWaits.Count);
    }

    [Fact]
    public void The_special_offer_is_bought_by_its_guid()
    {
        var guid = Shop.GetSpecialOffers()!.entries[0].guid;
        fixture.Prepare(s => s.Gems = 200);
        RewardResult? result = null;

        Shop.PurchaseOffer(guid, r => result = r);
        fixture.Until("the offer arrived", () => result is not null);

        Assert.Equal(423ul, Assert.Single(result!.chests).id);
        // The request carries the guid as a bare JSON string, quotes included, and not as an
        // object with a member.
        Assert.Equal(("ShopBuyOffer", "\"" + guid + "\""), fixture.Library.Requests.Received.First(r => r.Name == "ShopBuyOffer"));
        Assert.Empty(Shop.GetSpecialOffers()!.entries);
    }

    [Fact]
    public void A_purchase_that_was_not_sent_completes_at_once_with_none()
    {
        fixture.Library.Requests.FailNext("ShopBuyFixed");
        fixture.Library.Requests.FailNext("ShopBuyOffer");
        var calls = 0;

        // A null answer adds 1 and a reward adds 100, so a total of 2 can only mean two null
        // answers. No frame is stepped before the check, so both callbacks must run inside the
        // call.
        Shop.PurchaseItem(200, r => calls += r is null ? 1 : 100);
        Shop.PurchaseOffer("x", r => calls += r is null ? 1 : 100);

        Assert.Equal(2, calls);
    }

    [Fact]
    public void The_league_lists_only_the_entries_valid_for_the_player()
    {
        // The order counts as well: 203 stands last, behind 212 and 213, so the list is not sorted
        // by id.
        Assert.Equal(new ulong[] { 200, 201, 202, 212, 213, 203 }, Shop.GetShopEntriesForLeague(101));
        Assert.Empty(Shop.GetShopEntriesForLeague(4242));
        Assert.Equal(300, Shop.GetOffer(201)!.price);

        // Owning 812 makes entry 203 invalid, which takes it out of the list of league 101 too.
        fixture.Prepare(s => Halvern.Offline.Economy.Grants.Add(s, fixture.Library.Rules!, 812, 1));

        Assert.False(Shop.IsShopEntryValid(203));
        Assert.DoesNotContain(203ul, Shop.GetShopEntriesForLeague(101));
    }

    [Fact]
    public void After_the_manager_ends_offer_changes_and_results_change_nothing()
    {
        var told = 0;
        Shop.ListenOfferChanges(_ => told++);
        Shop.onShopResult += (_, _) => told++;

        // The listeners stay subscribed on purpose. After the destruction has had its frame, a
        // changed offer and a result passed straight to the static callback must both fail to
        // reach them.
        EngineObject.Destroy(Shop);
        fixture.Step();
        fixture.Prepare(s => s.CardOffers[0].Bought = true);
        ShopManager._ShopBuyFixedResult("{\"id\": 200, \"result\": true, \"league\": 101}");

        Assert.Equal(0, told);
    }
}
