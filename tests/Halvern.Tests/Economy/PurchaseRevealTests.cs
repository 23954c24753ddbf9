/*
 * Drives the hero and offer purchase presenters in a logged-in session and checks what their
 * results put on screen. The constructor brings the session to a common start, with the tutorial
 * passed, notices closed and balances set, and the tests share it through one fixture. Two tests
 * buy through the session's shop manager; the third wraps that manager in SilentShop, whose
 * purchases never call back, and hands the presenter a result itself. Windows open some time after
 * they are asked for, so the steps go through the driver's Until, Do and Wait. Popups are played
 * to their end, because the finished callback waits for them.
 */
using Halvern.Manager;
using Halvern.Meta;
using Halvern.StaticData.Data;
using Halvern.Tests.Client.Managers;
using Halvern.UI.Presenter;
using Kestrune.UI.View;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.Tests.Economy;

/// <summary>What a purchase granted, shown through the reward reveal: its chests opened, its heroes announced.</summary>
public sealed class PurchaseRevealTests : IDisposable
{
    private const ulong Ironhide = 203;
    private const ulong SilverChestOffer = 212;

    private readonly SessionFixture fixture = new SessionFixture().LogIn();

    public PurchaseRevealTests()
    {
        // The test runner does not call Dispose on an instance whose constructor threw, so the
        // session is released here before the failure is passed on.
        try
        {
            fixture.PastTheTutorial();
            fixture.CloseNotices();
            fixture.Prepare(s => (s.Gold, s.Gems) = (100000, 5000));
            fixture.Step(2);
        }
        catch
        {
            fixture.Dispose();
            throw;
        }
    }

    public void Dispose() => fixture.Dispose();

    private static IViewManager Views => PluginManager.instance!.gameInitialization!.viewManager;

    /// <summary>
    /// Two lookups: the shop entry's id leads to its item id, and that item's GItem holds the asset
    /// id. An entry without either component throws here.
    /// </summary>
    private static string HeroAsset(ulong entry) =>
        Registry.GetEntityComponent<GItem>(Registry.GetEntityComponent<GShopEntry>(entry)!.item)!.assetId;

    /// <summary>
    /// The tap waits for IsOpened, since the view can exist before it is open. A null view counts
    /// as closed, because the presenter may have let go of it by the next check.
    /// </summary>
    private void CloseHero(NewHeroPresenter hero) =>
        fixture.Shell.Driver.Until("the hero popup is open", () => hero.View is { IsOpened: true }, 240)
            .Do("close the hero popup", () => fixture.Tap(hero.View!.closeButton!))
            .Until("the hero popup closed", () => hero.View is null || hero.View.IsClosed, 240);

    [Fact]
    public void A_hero_bought_from_its_popup_is_announced_in_the_new_hero_popup()
    {
        var session = fixture.Session;
        // Read before the purchase, so the price is checked as a difference and not against a
        // fixed balance.
        var gold = LobbyManager.PlayerData!.gold;
        using var presenter = new BuyHeroPresenter(Views, session.playerManager, session.shopManager, Ironhide, 101, null);
        presenter.Present();
        var driver = fixture.Shell.Driver;
        driver.Until("the hero offer is open", () => presenter.View is { IsOpened: true }, 240)
            .Do("tap Buy", () => fixture.Tap(presenter.View!.buyButton!))
            .Until("the hero is announced", () => presenter.HeroPopup is not null, 240);

        Assert.Equal(HeroAsset(Ironhide), presenter.HeroPopup!.AssetId);
        // The popup can be up before the player data carries the new balance, so the change is
        // awaited before the exact amount is compared.
        driver.Until("the gold arrived", () => LobbyManager.PlayerData!.gold != gold, 60);
        Assert.Equal(gold - 500, LobbyManager.PlayerData!.gold);
        CloseHero(presenter.HeroPopup);
        Assert.True(presenter.View is null || presenter.View.IsClosed);
    }

    [Fact]
    public void Handed_rewards_show_the_loose_items_and_hold_the_hero_for_after_them()
    {
        var session = fixture.Session;
        var driver = fixture.Shell.Driver;
        var finished = false;
        // Rewards name items, not shop entries, so the entry's id is first turned into the id of
        // the item it sells.
        var hero = Registry.GetEntityComponent<GShopEntry>(Ironhide)!.item;
        // The pattern also rejects an id without a GCard. Rarity 4 is passed over so that the card
        // lands among the loose items and is not held back as a hero.
        var card = session.cardManager.GetCardsData()!.cards.First(c => Registry.GetEntityComponent<GCard>(c.staticId) is { rarity: not 4 }).staticId;
        using var purchase = new BuyOfferPresenter(Views, new SilentShop(session.shopManager), session.cardManager, "no-answer");
        purchase.Present(() => finished = true);
        // Without items the window waits in its opening.
        driver.Until("the reveal window is up", () => purchase.View is not null, 240).Wait(3);

        // Three items go in and two stay as tiles, the 100 gold and the 2 cards. The hero is taken
        // out of the list, and its popup must not exist before the window completes.
        purchase.PresentRewards(new RewardResult
        {
            items = [new RewardItem { id = Registry.GoldId(), amount = 100 }, new RewardItem { id = hero, amount = 1 }, new RewardItem { id = card, amount = 2 }],
        });
        Assert.Equal(2, purchase.Items.Length);
        Assert.DoesNotContain(purchase.Items, i => i.id == hero);
        Assert.Null(purchase.HeroPopup);

        // Calls the view's completion callback directly instead of tapping through the tiles;
        // completion is what releases the hero held back.
        driver.Do("the reveal window completes", () => purchase.View!.OnComplete!())
            .Until("the hero is announced", () => purchase.HeroPopup is not null, 240);
        Assert.Equal(HeroAsset(Ironhide), purchase.HeroPopup!.AssetId);
        CloseHero(purchase.HeroPopup);
        driver.Until("the purchase ended", () => finished, 120);
    }

    // Purchases that never answer, so a test hands the reveal its result.
    private sealed class SilentShop(IShopManager shop) : IShopManager
    {
        /// <summary>
        /// The callback is dropped, so the presenter gets no answer and PresentRewards is its one
        /// source of rewards.
        /// </summary>
        public void PurchaseOffer(string guid, Action<RewardResult?> result)
        {
        }

        public void PurchaseItem(ulong offerId, Action<RewardResult?> result)
        {
        }

        /// <summary>
        /// The remaining calls pass straight to the wrapped shop, so lookups work as usual and a
        /// listener is removed from the same object it was added to.
        /// </summary>
        public void ListenOfferChanges(Action<string> callback) => shop.ListenOfferChanges(callback);

        public void ListenSpecialOfferChanges(Action<string> callback) => shop.ListenSpecialOfferChanges(callback);

        public void StopListeningSpecialOffers(Action<string> callback) => shop.StopListeningSpecialOffers(callback);

        public void StopListeningOffer(Action<string> callback) => shop.StopListeningOffer(callback);

        public bool IsShopEntryValid(ulong entryId) => shop.IsShopEntryValid(entryId);

        public ulong[] GetShopEntriesForLeague(ulong leagueId) => shop.GetShopEntriesForLeague(leagueId);

        public GShopEntry? GetOffer(ulong offerId) => shop.GetOffer(offerId);

        public SpecialOffers? GetSpecialOffers() => shop.GetSpecialOffers();

        public Halvern.Manager.SpecialOffer? GetSpecialOffer(string guid) => shop.GetSpecialOffer(guid);

        public CardOffers? GetCardOffers() => shop.GetCardOffers();
    }

    /// <summary>
    /// The columns are the label used in the waits, the shop entry to buy, whether a chest opening
    /// is expected and whether a hero popup is.
    /// </summary>
    public static TheoryData<string, ulong, bool, bool> Purchases => new()
    {
        { "a hero: no tile, its popup", Ironhide, false, true },
        { "a chest offer: no tile, the chest opens", SilverChestOffer, true, false },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void A_purchase_reveals_its_chests_then_its_heroes_and_then_ends(string what, ulong entry, bool chest, bool hero)
    {
        var session = fixture.Session;
        var driver = fixture.Shell.Driver;
        var finished = false;
        using var purchase = new BuyOfferPresenter(Views, session.shopManager, session.cardManager, entry);
        purchase.Present(() => finished = true);
        // Finishing also ends the wait, so a purchase that reveals nothing fails on the checks
        // below and not on a timeout.
        driver.Until(what + ": the purchase answered", () => purchase.ChestOpening is not null || purchase.HeroPopup is not null || finished, 240);

        Assert.Empty(purchase.Items);
        Assert.Equal(chest, purchase.ChestOpening is not null);
        if (chest)
        {
            // The chest has to be played to its end before the hero is looked at, since heroes are
            // announced after the chests.
            ChestTable.FlipAllAndClose(fixture);
        }
        Assert.Equal(hero, purchase.HeroPopup is not null);
        if (hero)
        {
            Assert.Equal(HeroAsset(entry), purchase.HeroPopup!.AssetId);
            // The purchase is not over while the hero popup is still open.
            Assert.False(finished);
            CloseHero(purchase.HeroPopup);
        }
        driver.Until(what + ": the purchase ended", () => finished, 120);
        Assert.False(purchase.IsPresenting);
        // One request in all: revealing the result does not buy again.
        Assert.Single(fixture.Requests, r => r == "ShopBuyFixed");
    }
}
