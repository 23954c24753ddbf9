/*
 * Exercises the shop page end to end: a tap on a tile opens a popup, its button sends a purchase,
 * and the tests compare the page, LobbyManager.PlayerData and the fixture's recorded requests with
 * what was expected. The constructor brings the page up filled and at rest, so a test starts at
 * its first tap. Tests that need a certain balance set it with Prepare, step the fixture, and read
 * their starting values after that. Results arrive some steps after a tap, so the driver waits on
 * conditions before anything is asserted.
 */
using Engine.Core;
using Halvern.Economy;
using Halvern.Manager;
using Halvern.Tests.Client.Managers;
using Halvern.UI.Chest;
using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Shop;
using Halvern.Windows;

namespace Halvern.Tests.Economy;

/// <summary>The lobby's shop page over the real shop manager and the offline library, with taps at the controls.</summary>
public sealed class ShopPageTests : IDisposable
{
    private readonly SessionFixture fixture = new SessionFixture().LogIn();
    private readonly ShopView shop;

    /// <summary>
    /// xUnit does not call Dispose on an instance whose constructor threw, so a failure while
    /// opening the shop has to release the fixture here before it is passed on.
    /// </summary>
    public ShopPageTests()
    {
        try
        {
            shop = OpenShop();
        }
        catch
        {
            fixture.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Page 0 is a ShopView only after the tutorial, so PastTheTutorial must come before the cast.
    /// Notices are closed before the tap and once more at the end, as an open one could take a tap
    /// meant for the page.
    /// </summary>
    private ShopView OpenShop()
    {
        var lobby = fixture.PastTheTutorial();
        var shop = (ShopView)lobby.scrollpages!.Pages![0];
        fixture.CloseNotices();
        var bottom = lobby.GetComponentInChildren<BottomBar>(true)!;
        // Being at rest is not enough: the lists must also hold their 3 gold packs and 6 cards,
        // since the tests index into these widgets straight away.
        fixture.Shell.Driver.Do("tap the shop's button", () => Tap(bottom.GetButton(0)!.transform))
            .Until("the shop page is at rest", () => shop.isFullScreen, 240)
            .Until("the shop page is filled", () => shop.goldShop!.widgets.Count == 3 && shop.cardShop!.widgets.Count == 6, 60)
            .Wait(3);
        fixture.CloseNotices();
        return shop;
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Looked up anew at each use from the current state. The cast fails outside the lobby state,
    /// and Shop throws while the tutorial's placeholder page is in place.
    /// </summary>
    private static ShopPresenter Presenter => ((Halvern.Manager.States.LobbyState)PluginManager.CurrentState!).Lobby!.Shop;

    private void Tap(Component control) => fixture.Tap(control);

    private static T? Window<T>()
        where T : Component => ShopSteps.Window<T>();

    // Scrolls the tile into the viewport first, so the tap reaches it.
    private void TapTile(ShopWidget tile)
    {
        var content = shop.shopScroll!.content!;
        var viewport = shop.shopScroll.viewport!;
        // The tile's own origin, taken through world space into the content's coordinates, so the
        // nesting of the sections between them does not matter.
        var y = content.InverseTransformPoint(tile.transform.TransformPoint(System.Numerics.Vector3.Zero)).Y;
        // The distance the content can travel. When it is zero or less the whole page fits, and
        // the scroll is left alone, which also avoids dividing by zero.
        var range = content.rect.height - viewport.rect.height;
        if (range > 0f)
        {
            // Position 1 is the top and 0 the bottom, hence the subtraction from 1. Half the
            // viewport is taken off to centre the tile: with content 3000 high, a viewport of 1000
            // and a tile 1500 below the top, (1500 - 500) / 2000 gives 0.5. A tile 200 below the
            // top would give 1.15 and is clamped to 1.
            shop.shopScroll.verticalNormalizedPosition = Math.Clamp(1f - ((Math.Abs(content.rect.yMax - y) - (viewport.rect.height * 0.5f)) / range), 0f, 1f);
        }
        // The tap's point is computed inside the action, after the two waited steps, so it uses
        // the tile's place after scrolling.
        fixture.Shell.Driver.Wait(2).Do("tap the tile", () => Tap(tile.button!));
    }

    [Fact]
    public void The_page_lists_the_leagues_packs_with_bonuses_the_chests_and_the_renewed_cards_once_new()
    {
        var gold = shop.goldShop!.widgets.Cast<GoldShopWidget>().ToArray();
        Assert.Equal(new[] { "<sprite=5> 1,000", "<sprite=5> 5,500", "<sprite=5> 24,000" }, gold.Select(g => g.AmountText));
        Assert.Equal(new[] { "60 <sprite=6>", "300 <sprite=6>", "1,200 <sprite=6>" }, gold.Select(g => g.PriceText));
        Assert.Equal(new[] { false, true, true }, gold.Select(g => g.ShowsBonus));
        // The first pack sets the rate of 1,000 gold for 60 gems. At that rate 300 gems buy 5,000
        // and 1,200 gems buy 20,000, so the packs of 5,500 and 24,000 show 500 and 4,000 extra.
        Assert.Equal(new[] { "+500", "+4,000" }, gold.Skip(1).Select(g => g.BonusText));
        Assert.Equal(new[] { "150 <sprite=6>", "400 <sprite=6>" }, shop.chestShop!.widgets.Select(w => w.PriceText));
        // The offline store has no products: no gem pack.
        Assert.Empty(shop.diamondShop!.widgets);
        // The welcome offer of the tutorial's end.
        Assert.True(shop.specialOfferShop!.gameObject.activeSelf);
        Assert.Single(shop.specialOfferShop.loadingOperations);

        var cards = shop.cardShop!.widgets.Cast<CardShopWidget>().ToArray();
        Assert.All(cards, c => Assert.True(c.NewOfferShown));
        // Each tile shows its card as the collection draws it.
        Assert.All(cards, c => Assert.NotNull(c.cardView!.Image!.sprite));

        // Placed by the layout pass, the tiles know their range in the scroll: out of view they stop drawing.
        Assert.All(shop.goldShop.widgets, g => Assert.False(g.AwaitsLayout));
        // The gold section lies at the bottom and the cards near the top, so scrolling to the top
        // must cull the gold tiles while the first card is still drawn; ScrollToGold then reverses
        // it for the gold.
        shop.shopScroll!.verticalNormalizedPosition = 1f;
        fixture.Shell.Driver.Wait(2);
        Assert.All(shop.goldShop.widgets, g => Assert.True(g.cullable!.IsCulled));
        Assert.False(cards[0].cullable!.IsCulled);
        shop.ScrollToGold();
        fixture.Shell.Driver.Wait(2);
        Assert.All(shop.goldShop.widgets, g => Assert.False(g.cullable!.IsCulled));
        // Shown again with the same renewal, they are no longer new.
        Presenter.RefreshCardShop();
        Assert.All(shop.cardShop.widgets.Cast<CardShopWidget>(), c => Assert.False(c.NewOfferShown));
    }

    [Theory]
    [InlineData(0, 60u, 1000u)]      // the pouch
    [InlineData(1, 300u, 5500u)]     // the sack
    public void A_gold_pack_for_gems_changes_the_balances_by_exactly_its_price_and_a_double_tap_buys_once(int slot, uint price, uint amount)
    {
        fixture.Prepare(s => s.Gems = 500);
        fixture.Step(2);
        // Taken after the prepared gems have had two steps to arrive; read any earlier, the later
        // differences would include the preparation itself.
        var (gold, gems) = (LobbyManager.PlayerData!.gold, LobbyManager.PlayerData.gems);
        var driver = fixture.Shell.Driver;

        TapTile(shop.goldShop!.widgets[slot]);
        driver.Until("the gold popup is open", () => Window<PopupBuyGold>() is { IsOpened: true }, 120);
        var popup = Window<PopupBuyGold>()!;
        Assert.Equal(UIConfiguration.FormatQuantity((int)amount), popup.AmountText);
        // Both taps are issued in one action, with no wait in between for the popup to close or
        // the purchase to be answered.
        driver.Do("tap Buy twice", () =>
            {
                Tap(popup.buyButton!);
                Tap(popup.buyButton!);
            })
            .Until("the reveal shows the gold", () => Window<PopupRewardSequence>() is { IsOpened: true } reveal
                && reveal.CurrentState is PopupRewardSequence.SequenceState { CurrentWidget.Item: { } item } && item.id == UIConfiguration.GoldId && item.amount == amount, 240)
            .Until("the balances arrived", () => LobbyManager.PlayerData!.gems != gems, 60);

        Assert.True(popup.IsClosed);
        // For the pouch this means 500 - 60 = 440 gems and 1,000 more gold; for the sack 500 - 300
        // = 200 gems and 5,500 more gold.
        Assert.Equal(gems - price, LobbyManager.PlayerData!.gems);
        Assert.Equal(gold + amount, LobbyManager.PlayerData.gold);
        // Fails on a second request as well as on none, which is what proves that the double tap
        // bought once.
        Assert.Single(fixture.Requests, r => r == "ShopBuyFixed");
        // Gold alone: its tile, then no overview, no chest and no hero; the reveal closes.
        var reveal = Window<PopupRewardSequence>()!;
        Assert.Single(reveal.RewardItems!);
        driver.Wait(2).Do("skip the tile", () => fixture.Shell.Host.Script.Tap(new System.Numerics.Vector2(20f, 20f)))
            .Wait(2).Do("tap on", () => fixture.Shell.Host.Script.Tap(new System.Numerics.Vector2(20f, 20f)))
            .Until("the reveal closed", () => reveal.IsClosed, 120);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_price_above_the_balance_asks_and_yes_scrolls_to_the_gold_section(bool answer)
    {
        // With 50 gems the third pack, at 1,200, is out of reach, so Buy leads to the question
        // instead of a purchase.
        fixture.Prepare(s => s.Gems = 50);
        fixture.Step(2);
        var (gold, gems) = (LobbyManager.PlayerData!.gold, LobbyManager.PlayerData.gems);
        var driver = fixture.Shell.Driver;

        TapTile(shop.goldShop!.widgets[2]);
        driver.Until("the gold popup is open", () => Window<PopupBuyGold>() is { IsOpened: true }, 120);
        var popup = Window<PopupBuyGold>()!;
        driver.Do("tap Buy", () => Tap(popup.buyButton!))
            .Until("the question is asked", () => Window<PopupQueryMessage>() is { IsOpened: true }, 120);
        var question = Window<PopupQueryMessage>()!;
        // Moved to the top before answering, so the two answers end at opposite ends of the
        // scroll: yes near 0, no still near 1.
        shop.shopScroll!.verticalNormalizedPosition = 1f;
        driver.Do("answer", () => Tap(answer ? question.yesButton! : question.noButton!))
            .Until("the question closed", () => question.IsClosed, 120)
            .Wait(3);

        // Yes closes the gold popup along with the question; no returns to the popup, which stays
        // open.
        Assert.Equal(answer, popup.IsClosed);
        Assert.DoesNotContain("ShopBuyFixed", fixture.Requests);
        Assert.Equal((gold, gems), (LobbyManager.PlayerData!.gold, LobbyManager.PlayerData.gems));
        // The gold section is the page's last: its centre comes as far up as the scroll allows.
        Assert.InRange(shop.ScrollPosition, answer ? 0f : 0.99f, answer ? 0.02f : 1.01f);
    }

    [Fact]
    public void A_chest_offer_is_opened_at_once_for_exactly_its_price()
    {
        fixture.Prepare(s => s.Gems = 500);
        fixture.Step(2);
        var gems = LobbyManager.PlayerData!.gems;
        var driver = fixture.Shell.Driver;

        TapTile(shop.chestShop!.widgets[0]);
        driver.Until("the chest popup is open", () => Window<PopupChestInfo>() is { IsOpened: true }, 120);
        var popup = Window<PopupChestInfo>()!;
        Assert.Equal(PopupChestInfo.EChestType.shop, popup.ChestType);
        // The popup being open does not yet make its button usable, so the tap waits until the
        // button is active and the popup takes input.
        driver.Until("the buy button shows", () => popup.buyBtn!.gameObject.activeInHierarchy && popup.Interactable, 120)
            .Do("tap Buy", () => Tap(popup.buyBtn!))
            .Until("the chest opens", () => Window<PopupChestOpen>() is { IsOpened: true }, 240)
            .Until("the balance arrived", () => LobbyManager.PlayerData!.gems != gems, 60);

        // Silver chests hold gems themselves: the balance moves by the price and the chest's own gems.
        var opening = Window<PopupChestOpen>()!;
        // RewardItems is null until the content is known, and the sum below needs it.
        driver.Until("the chest's content is known", () => opening.RewardItems is not null, 120);
        var granted = opening.RewardItems!.Where(i => i.id == UIConfiguration.GemsId).Sum(i => i.amount);
        // From 500 gems, a chest holding 10 would leave 500 - 150 + 10 = 360. A chest without gems
        // adds a sum of zero.
        Assert.Equal(gems - 150 + granted, LobbyManager.PlayerData!.gems);
        Assert.True(popup.IsClosed);
        Assert.Single(fixture.Requests, r => r == "ShopBuyFixed");
    }

    [Fact]
    public void Close_buys_nothing_and_a_bought_daily_card_costs_its_price_and_shows_bought()
    {
        fixture.Prepare(s => s.Gold = 100000);
        fixture.Step(2);
        var driver = fixture.Shell.Driver;
        TapTile(shop.goldShop!.widgets[0]);
        driver.Until("the gold popup is open", () => Window<PopupBuyGold>() is { IsOpened: true }, 120);
        var gold = Window<PopupBuyGold>()!;
        driver.Do("tap Close", () => Tap(gold.closeButton!)).Until("the popup closed", () => gold.IsClosed, 240);
        // Checked before the card is bought, while the request list can still show that closing
        // the popup sent no purchase.
        Assert.DoesNotContain("ShopBuyFixed", fixture.Requests);

        var before = LobbyManager.PlayerData!.gold;
        var tile = (CardShopWidget)shop.cardShop!.widgets[0];
        // The price is read from the tile's label, so the test holds for whichever card is on
        // offer: the part before the first space, such as "1,200", is parsed with its thousands
        // separator to 1200.
        var price = int.Parse(tile.PriceText.Split(' ')[0], System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
        TapTile(tile);
        driver.Until("the card popup is open", () => Window<PopupBuyCard>() is { IsOpened: true }, 120);
        var popup = Window<PopupBuyCard>()!;
        // The popup closing, the new balance and the tile's change are awaited one after another,
        // because the assertions below need all three.
        driver.Do("tap Buy", () => Tap(popup.buyButton!))
            .Until("the popup closed", () => popup.IsClosed, 240)
            .Until("the gold arrived", () => LobbyManager.PlayerData!.gold != before, 120)
            .Until("the card shows bought", () => shop.cardShop.widgets[0].button!.interactable == false, 120);
        Assert.Equal(before - (uint)price, LobbyManager.PlayerData!.gold);
        // Of the six cards just the bought one has lost its button; the other five can still be
        // bought.
        Assert.Equal(5, shop.cardShop.widgets.Count(w => w.button!.interactable));
    }

    [Fact]
    public void The_card_section_renews_across_midnight_utc_and_marks_the_new_cards_new_once()
    {
        var clock = fixture.Shell.Bridge.Clock;
        var driver = fixture.Shell.Driver;
        // Guids builds a new array on each call, so this keeps the old offers for comparison after
        // the renewal.
        var before = Guids();
        var renewal = shop.cardShop!.timer!.eta;
        var now = clock.GetUtcNow();
        // The start of the next UTC day: at 22:13 on the 14th this is 00:00 on the 15th.
        var midnight = new DateTimeOffset(now.UtcDateTime.Date.AddDays(1), TimeSpan.Zero);
        Assert.Equal(midnight.UtcDateTime, renewal);
        // Uses up the "new" marks of today's cards, so that marks seen after midnight can come
        // from the renewal alone.
        Presenter.RefreshCardShop();
        Assert.All(Tiles(), t => Assert.False(t.NewOfferShown));

        // A second before midnight the offers stay.
        clock.AdvanceTo(midnight.AddSeconds(-1));
        driver.Wait(5);
        Assert.Equal(before, Guids());
        Assert.Equal(renewal, shop.cardShop.timer.eta);

        clock.AdvanceTo(midnight.AddSeconds(1));
        // The timer must move on by exactly one day, which also tells that the page, and not just
        // the manager, has taken up the new offers.
        driver.Until("the card section renews", () => shop.cardShop.timer.eta == renewal.AddDays(1), 30);
        // No offer id is carried over, so a renewed card counts as a different offer even where
        // the same card might return.
        Assert.Empty(Guids().Intersect(before));
        var tiles = Tiles();
        Assert.Equal(6, tiles.Length);
        Assert.All(tiles, t => Assert.True(t.NewOfferShown));
        Assert.All(tiles, t => Assert.True(t.button!.interactable));

        string[] Guids() => fixture.Session.shopManager.GetCardOffers()!.entries.Select(e => e.guid).ToArray();
        CardShopWidget[] Tiles() => shop.cardShop!.widgets.Cast<CardShopWidget>().ToArray();
    }

    [Fact]
    public void Each_list_is_set_from_the_entries_it_is_given_in_price_order()
    {
        var league = Presenter.CurrentLeagueId;
        var entries = fixture.Session.shopManager.GetShopEntriesForLeague(league);
        // Keeps the entries whose item is a random chest or a cycle chest; an id without a shop
        // entry component fails the pattern and is dropped.
        var chests = entries.Where(e => Halvern.StaticData.StaticData.GetEntityComponent<Halvern.StaticData.Data.GShopEntry>(e)?.item is { } item
            && (Halvern.StaticData.StaticData.GetEntityComponent<Halvern.StaticData.Data.GRandomChest>(item) is not null
                || Halvern.StaticData.StaticData.GetEntityComponent<Halvern.StaticData.Data.GCycleChest>(item) is not null)).ToArray();
        Assert.Equal(2, chests.Length);

        // The full list goes in reversed, chests included, yet gold alone must come out, cheapest
        // first.
        Presenter.SetGoldOffers(entries.Reverse(), league);
        // A single chest is passed to show that the call replaces the two listed before; the last
        // of them is the one for 400 gems.
        Presenter.SetChestOffers(chests.Reverse().Take(1), league);
        fixture.Shell.Driver.Wait(2);
        Assert.Equal(new[] { "60 <sprite=6>", "300 <sprite=6>", "1,200 <sprite=6>" }, shop.goldShop!.widgets.Select(g => g.PriceText));
        Assert.Equal(new[] { "400 <sprite=6>" }, shop.chestShop!.widgets.Select(w => w.PriceText));

        // The free chest's information opens whatever its state.
        fixture.Shell.Driver.Do("ask for the free chest's information", Presenter.ShowFreeChestInfo)
            .Until("its information shows", () => Window<PopupChestInfo>() is { IsOpened: true }, 240);
        Assert.NotNull(Presenter.FreeChestInfo);
    }

    [Fact]
    public void The_free_chest_opens_when_ready_and_shows_its_information_while_it_waits()
    {
        var driver = fixture.Shell.Driver;
        var free = shop.freechest!;
        driver.Until("the free chest is ready", () => free.State == Halvern.Economy.ChestSlotWidget.SlotState.Open, 60);
        shop.shopScroll!.verticalNormalizedPosition = 1f;
        driver.Wait(2).Do("tap the free chest", () => Tap(free.button!))
            .Until("the free chest opens", () => ChestTable.Table() is { IsOpened: true }, 240);
        Assert.NotNull(Presenter.FreeChestOpening);
        ChestTable.FlipAllAndClose(fixture);

        // The next free chest counts down: a tap tells what it holds and when it is ready.
        driver.Until("the next free chest waits", () => free.State is Halvern.Economy.ChestSlotWidget.SlotState.Locked or Halvern.Economy.ChestSlotWidget.SlotState.Opening, 240)
            .Wait(3);
        fixture.CloseNotices();
        shop.shopScroll.verticalNormalizedPosition = 1f;
        driver.Wait(2).Do("tap the waiting free chest", () => Tap(free.button!))
            .Until("its information shows", () => Window<PopupChestInfo>() is { IsOpened: true }, 240);
        Assert.NotNull(Presenter.FreeChestInfo);
    }

    [Fact]
    public void The_card_popups_purchase_flies_the_copies_into_the_held_bar_and_then_closes()
    {
        var driver = fixture.Shell.Driver;
        var tile = (CardShopWidget)shop.cardShop!.widgets[0];
        TapTile(tile);
        driver.Until("the card popup is open", () => Window<PopupBuyCard>() is { IsOpened: true }, 120);
        var popup = Window<PopupBuyCard>()!;
        var held = popup.collector!.GetTargetValue();

        // OnPurchase is called directly, without a tap on Buy, so just the popup's animation runs;
        // the last assertion confirms that no request was sent.
        driver.Do("the purchase plays", popup.OnPurchase);
        // Input is blocked while the copies fly, and the popup then closes by itself without
        // another tap.
        Assert.False(popup.Interactable);
        var burst = popup.Emitter;
        Assert.NotNull(burst);
        Assert.True(burst.IsEmitting);
        // The burst of the card's rarity, under the held-cards bar.
        Assert.StartsWith("Copies" + popup._rarity, burst.name, StringComparison.Ordinal);
        Assert.Same(popup.collector.transform.parent, burst.transform.parent);
        driver.Until("the copies arrived and the popup closed", () => popup.IsClosed, 600);
        // The bar's target grows by the bought amount: 10 held and 5 bought make 15.
        Assert.Equal(held + popup._amount, popup.collector.GetTargetValue());
        Assert.DoesNotContain("ShopBuyFixed", fixture.Requests);
    }
}
