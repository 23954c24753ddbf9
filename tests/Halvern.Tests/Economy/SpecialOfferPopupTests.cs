/*
 * Drives the welcome offer's popup from presentation to close or purchase. The constructor logs a
 * player in, takes them past the tutorial and presents the lobby's single offer, so each test
 * starts with the popup open and its panel loaded. The tests tap the panel's controls through the
 * scripted pointer, then read the outcome from the popup, the player data, the recorded requests
 * and the analytics log. xUnit builds a new instance for each test, so event counts and balances
 * don't carry over.
 */
using Halvern.Manager;
using Halvern.Tests.Client.Managers;
using Halvern.UI.Chest;
using Halvern.UI.Lobby.Shop;
using Halvern.UI.Presenter;
using Halvern.Windows;
using TestSupport;

namespace Halvern.Tests.Economy;

/// <summary>The welcome offer's popup over the lobby, through the real shop manager and the offline library.</summary>
public sealed class SpecialOfferPopupTests : IDisposable
{
    // The offers' panels do not ship: a host on this machine serves them, as the desktop game's does.
    private readonly ArchiveFileHost archives = ServeRemoteArchives();
    /// <summary>
    /// Field initialisers run in textual order, so the archive host is already set in
    /// DeploymentSettings when this session logs in.
    /// </summary>
    private readonly SessionFixture fixture = new SessionFixture().LogIn();
    private readonly PopupSpecialOffer popup;

    /// <summary>
    /// Filled through the callback given to the presenter: one Gems entry after a yes to the
    /// shortage question, nothing after a no.
    /// </summary>
    private readonly List<UIConfiguration.Currency> moreCurrency = [];
    private readonly SpecialOfferPresenter presenter;

    public SpecialOfferPopupTests()
    {
        try
        {
            fixture.PastTheTutorial();
            var session = fixture.Session;
            // Assert.Single also returns the entry, so a second offer fails here rather than
            // leaving the choice open.
            var guid = Assert.Single(session.shopManager.GetSpecialOffers()!.entries).guid;
            // The lobby would greet with it on its own; here the test opens it.
            session.prefsManager.LastNewSpecialOffer = guid;
            // Without keepOffer this closes an open offer popup too, so it must run before
            // Present.
            fixture.CloseNotices();
            presenter = new SpecialOfferPresenter(PluginManager.instance!.gameInitialization!.viewManager, session.playerManager, session.shopManager, session.cardManager, guid, moreCurrency.Add);
            presenter.Present();
            // An open window is not enough, because the tests read the panel's controls; the wait
            // also needs Widget.
            fixture.Shell.Driver.Until("the welcome offer shows", () => presenter.View is { IsOpened: true, Widget: not null }, 240);
            popup = presenter.View!;
        }
        catch
        {
            // xUnit does not call Dispose when a constructor throws, so the session is ended here.
            fixture.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        // The presenter goes before the session whose managers it uses, and the static settings
        // are reset before the host they point to stops.
        presenter?.Dispose();
        fixture.Dispose();
        DeploymentSettings.Reset();
        archives.Dispose();
    }

    private static ArchiveFileHost ServeRemoteArchives()
    {
        var host = new ArchiveFileHost();
        host.PublishFolder(Path.Combine(AppContext.BaseDirectory, "content-remote", "AssetBundles", "Android"));
        DeploymentSettings.Current = new DeploymentSettings { ArchiveHost = host.Server.BaseUrl };
        return host;
    }

    /// <summary>
    /// Entries read as name(arguments), so matching up to the parenthesis leaves out longer event
    /// names that begin the same way.
    /// </summary>
    private int Count(string name) => fixture.Shell.Analytics.Count(a => a.StartsWith(name + "(", StringComparison.Ordinal));

    [Fact]
    public void The_offer_shows_its_price_and_countdown_and_closing_it_reports_present_and_dismiss()
    {
        var widget = popup.Widget!;
        Assert.Equal("150 <sprite=6>", widget.PriceText);
        Assert.True(widget.closeButton!.gameObject.activeSelf);
        // The offer's one chest takes the chest slot; the card and item slots are hidden.
        Assert.Equal(new[] { true, false, false }, widget.itemsInfo.Select(i => i.gameObject.activeSelf));
        Assert.IsType<ChestItemInfo>(widget.itemsInfo[0]);
        var offer = fixture.Session.shopManager.GetSpecialOffer(popup.SpecialOffer!.guid)!;
        // The end is 48 hours after the offer's stamp: an epoch_time of 3600 gives Epoch plus 49
        // hours.
        Assert.Equal(UIConfiguration.Epoch.AddSeconds(offer.time.epoch_time).AddHours(48), widget.Expiration);

        fixture.Shell.Driver.Do("tap close", () => fixture.Tap(widget.closeButton!)).Until("closed", () => popup.IsClosed, 120);

        Assert.Equal(1, Count("specialoffer_present"));
        Assert.Equal(1, Count("specialoffer_dismiss"));
        // The match stops at seconds_left= because the remaining time depends on the clock.
        Assert.Contains(fixture.Shell.Analytics, a => a.StartsWith("specialoffer_present(item_id=250,virtual_currency_name=Gems,price=150,seconds_left=", StringComparison.Ordinal));
    }

    [Fact]
    public void Loading_the_offer_again_replaces_its_panel_and_clearing_leaves_the_windows_close_button()
    {
        var first = popup.Widget!;
        Assert.False(popup.closeButton!.gameObject.activeSelf);
        popup.LoadSpecialOffer(popup.SpecialOffer!);
        fixture.Shell.Driver.Until("the panel is loaded again", () => popup.Widget is not null, 240).Wait(1);
        // The first panel must be destroyed, not just hidden behind its replacement.
        Assert.False(Engine.Core.EngineObject.IsAlive(first));
        var second = popup.Widget!;
        Assert.NotSame(first, second);

        popup.Clear();
        fixture.Shell.Driver.Wait(1);
        Assert.Null(popup.Widget);
        Assert.False(Engine.Core.EngineObject.IsAlive(second));
        Assert.True(popup.closeButton.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Too_few_gems_ask_and_the_answer_decides(bool yes)
    {
        // 20 gems fall short of the price of 150, so the tap raises the question instead of
        // buying.
        fixture.Prepare(s => s.Gems = 20);
        fixture.Step(2);
        var driver = fixture.Shell.Driver;
        driver.Do("tap the purchase", () => fixture.Tap(popup.Widget!.button!))
            .Until("the question is asked", () => ShopSteps.Window<PopupQueryMessage>() is { IsOpened: true }, 120);
        var question = ShopSteps.Window<PopupQueryMessage>()!;
        driver.Do("answer", () => fixture.Tap(yes ? question.yesButton! : question.noButton!))
            .Until("the question closed", () => question.IsClosed, 120)
            .Wait(5);

        // After a yes the popup may still be closing, so either state counts; after a no both must
        // be false.
        Assert.Equal(yes, popup.IsClosing || popup.IsClosed);
        if (!yes)
        {
            // Closing by hand here lets the dismissal count below cover a real close in the no
            // case as well.
            driver.Do("tap close", () => fixture.Tap(popup.Widget!.closeButton!)).Until("closed", () => popup.IsClosed, 120);
        }
        Assert.Equal(yes ? [UIConfiguration.Currency.Gems] : Array.Empty<UIConfiguration.Currency>(), moreCurrency);
        // A purchase tap counts as an attempt: the popup's end is no dismissal.
        Assert.Equal(1, Count("specialoffer_present"));
        Assert.Equal(0, Count("specialoffer_dismiss"));
        Assert.DoesNotContain("ShopBuyOffer", fixture.Requests);
    }

    [Fact]
    public void Buying_charges_the_price_opens_the_chest_and_reports_bought_once()
    {
        fixture.Prepare(s => s.Gems = 500);
        fixture.Step(2);
        var gems = LobbyManager.PlayerData!.gems;
        var driver = fixture.Shell.Driver;
        // Both taps are scripted in one action, and the single request asserted below shows that
        // the second buys nothing.
        driver.Do("tap the purchase twice", () =>
            {
                fixture.Tap(popup.Widget!.button!);
                fixture.Tap(popup.Widget!.button!);
            })
            .Until("the chest opens", () => ShopSteps.Window<PopupChestOpen>() is { IsOpened: true, RewardItems: not null }, 300);

        var granted = ShopSteps.Window<PopupChestOpen>()!.RewardItems!.Where(i => i.id == UIConfiguration.GemsId).Sum(i => i.amount);
        driver.Until("the balance arrived", () => LobbyManager.PlayerData!.gems != gems, 60);
        // The chest can hold gems itself, so they are added back: from 500, a chest with 10 leaves
        // 500 - 150 + 10 = 360.
        Assert.Equal(gems - 150 + granted, LobbyManager.PlayerData!.gems);
        Assert.Single(fixture.Requests, r => r == "ShopBuyOffer");
        Assert.Equal(1, Count("specialoffer_bought"));
        Assert.Equal(0, Count("specialoffer_dismiss"));
        Assert.Null(fixture.Session.shopManager.GetSpecialOffer(popup.SpecialOffer!.guid));
    }
}
