using Engine.Core;
using Engine.UI;
using Halvern.Economy;
using Halvern.Manager;
using Halvern.Tests.Client.Managers;
using Halvern.UI.Lobby;

namespace Halvern.Tests.Economy;

/// <summary>The lobby's shop page over the real shop manager and the offline library, with taps at the controls.</summary>
public sealed class ShopPageTests : IDisposable
{
    private readonly SessionFixture fixture = new SessionFixture().LogIn();
    private readonly ShopView shop;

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

    private ShopView OpenShop()
    {
        var driver = fixture.Shell.Driver;
        driver.Until("the lobby is shown", () => GameObject.Find("LobbyWindow")?.GetComponent<LobbyWindow>() is { IsOpened: true }, 200);
        // The shop opens with the end of the tutorial.
        Assert.True(fixture.Library.ChangePlayer(s => Halvern.Offline.Economy.Tutorial.End(s, fixture.Library.Rules!, fixture.Shell.Bridge.Clock.GetUtcNow())));
        var lobby = GameObject.Find("LobbyWindow")!.GetComponent<LobbyWindow>()!;
        var shop = (ShopView)lobby.scrollpages!.Pages![0];
        // The canvases take the screen's size at their first layout pass.
        driver.Wait(10);
        // The lobby greets with its notices first.
        for (var i = 0; i < 5 && GameObject.Find("LobbyNoticePopup")?.GetComponent<LobbyNoticePopup>() is { IsOpened: true } notice; i++)
        {
            driver.Do("close the notice", () => Tap(notice.closeButton!.transform))
                .Until("the notice closed", () => notice.IsClosed, 120);
        }
        var bottom = lobby.GetComponentInChildren<BottomBar>(true)!;
        driver.Do("tap the shop's button", () => Tap(bottom.GetButton(0)!.transform))
            .Until("the shop page is at rest", () => shop.isFullScreen, 240)
            .Until("the shop page is filled", () => shop.goldPacks[0].gameObject.activeSelf, 60);
        return shop;
    }

    public void Dispose() => fixture.Dispose();

    private void Tap(Component control) => fixture.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(control.gameObject));

    private static PopupBuyItem? Popup => GameObject.Find("PopupBuyItem")?.GetComponent<PopupBuyItem>();

    [Fact]
    public void The_page_fills_its_sections_from_the_league()
    {
        Assert.Equal(
            new[] { "1,000 Gold\n60 Gems", "5,500 Gold\n300 Gems", "24,000 Gold\n1,200 Gems" },
            shop.goldPacks.Select(ShopView.Caption));
        Assert.Equal(new[] { "Silver Strongbox\n150 Gems", "Golden Reliquary\n400 Gems" }, shop.chestOffers.Select(ShopView.Caption));
        Assert.All(shop.cardOffers, c => Assert.True(c.gameObject.activeSelf));
    }

    [Theory]
    [InlineData(0, 60u, 1000u)]      // the pouch
    [InlineData(1, 300u, 5500u)]     // the sack
    public void Buying_a_gold_pack_changes_the_balances_by_exactly_its_price(int slot, uint price, uint amount)
    {
        fixture.Prepare(s => s.Gems = 500);
        fixture.Step(2);
        var before = LobbyManager.PlayerData!;
        var (gold, gems) = (before.gold, before.gems);
        var driver = fixture.Shell.Driver;

        driver.Do("tap the gold pack", () => Tap(shop.goldPacks[slot].transform))
            .Until("the buy popup is open", () => Popup is { IsOpened: true }, 120);
        Assert.Equal(amount.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " Gold", Popup!.Title);
        var popup = Popup!;
        // Two taps in a row confirm once.
        driver.Do("tap Buy twice", () =>
            {
                Tap(popup.buyButton!.transform);
                Tap(popup.buyButton!.transform);
            })
            .Until("the popup closed", () => popup.IsClosed, 240)
            .Until("the balances arrived", () => LobbyManager.PlayerData!.gems != gems, 60);

        Assert.Equal(gems - price, LobbyManager.PlayerData!.gems);
        Assert.Equal(gold + amount, LobbyManager.PlayerData.gold);
        Assert.Single(fixture.Requests, r => r == "ShopBuyFixed");
    }

    [Fact]
    public void A_refused_purchase_closes_the_popup_and_changes_nothing()
    {
        fixture.Prepare(s => s.Gems = 50);
        fixture.Step(2);
        var (gold, gems) = (LobbyManager.PlayerData!.gold, LobbyManager.PlayerData.gems);
        var driver = fixture.Shell.Driver;

        driver.Do("tap the wagon", () => Tap(shop.goldPacks[2].transform))
            .Until("the buy popup is open", () => Popup is { IsOpened: true }, 120);
        var popup = Popup!;
        driver.Do("tap Buy", () => Tap(popup.buyButton!.transform))
            .Until("the popup closed", () => popup.IsClosed, 240)
            .Wait(5);

        Assert.Equal((gold, gems), (LobbyManager.PlayerData!.gold, LobbyManager.PlayerData.gems));
    }

    [Fact]
    public void Close_buys_nothing_and_a_bought_daily_card_leaves_its_slot()
    {
        fixture.Prepare(s => s.Gold = 100000);
        fixture.Step(2);
        var driver = fixture.Shell.Driver;
        driver.Do("tap the chest offer", () => Tap(shop.chestOffers[0].transform))
            .Until("the buy popup is open", () => Popup is { IsOpened: true }, 120);
        var popup = Popup!;
        driver.Do("tap Close", () => Tap(popup.closeButton!.transform))
            .Until("the popup closed", () => popup.IsClosed, 240);
        Assert.DoesNotContain("ShopBuyFixed", fixture.Requests);

        var gold = LobbyManager.PlayerData!.gold;
        var card = fixture.Session.shopManager.GetOffer(fixture.Session.shopManager.GetCardOffers()!.entries[0].entity)!;
        driver.Do("tap the first card", () => Tap(shop.cardOffers[0].transform))
            .Until("the buy popup is open", () => Popup is { IsOpened: true }, 120);
        popup = Popup!;
        driver.Do("tap Buy", () => Tap(popup.buyButton!.transform))
            .Until("the popup closed", () => popup.IsClosed, 240)
            .Until("the card slot left", () => !shop.cardOffers[0].gameObject.activeSelf, 60);
        Assert.Equal(gold - (uint)card.price, LobbyManager.PlayerData!.gold);
        Assert.True(shop.cardOffers[1].gameObject.activeSelf);
    }
}
