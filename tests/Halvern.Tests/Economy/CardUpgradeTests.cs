/*
 * Runs card upgrades from the presenter down to the saved collection, using the session fixture
 * for login, stepping and taps. Each test prepares the player's cards and gold, steps so the
 * managers see them, then presents a popup and waits on the shared driver. The results are read
 * back from the card manager, the lobby's player data and the analytics list.
 */
using Halvern.Manager;
using Halvern.Meta;
using Halvern.StaticData;
using Halvern.Tests.Client.Managers;
using Halvern.UI.Presenter;
using Halvern.Windows;

namespace Halvern.Tests.Economy;

/// <summary>A card upgrade through the real card manager and the offline library.</summary>
public sealed class CardUpgradeTests : IDisposable
{
    private readonly SessionFixture fixture = new SessionFixture().LogIn();

    /// <summary>
    /// The test class is constructed anew for each test, so each one starts from its own session
    /// with the tutorial passed.
    /// </summary>
    public CardUpgradeTests() => fixture.PastTheTutorial();

    public void Dispose() => fixture.Dispose();

    private static Kestrune.UI.View.IViewManager Views => PluginManager.instance!.gameInitialization!.viewManager;

    [Fact]
    public void An_upgrade_charges_waits_for_its_card_then_plays_with_the_next_level_rows_and_is_logged()
    {
        // Notices are closed first, so that none lies over the popups the test opens.
        fixture.CloseNotices();
        // The first card of the collection, with the copies and gold for its next level.
        fixture.Prepare(s =>
        {
            s.Cards[0].Amount = 50;
            s.Gold = 100000;
        });
        fixture.Step(2);
        var session = fixture.Session;
        var card = session.cardManager.GetCardsData()!.cards[0];
        // Copied as plain numbers before the upgrade, because the player data is read again
        // afterwards for the new gold.
        var (gold, amount, level) = (LobbyManager.PlayerData!.gold, card.amount, card.level);
        // The popup is later expected to build exactly one row, from this valid stat; its 0.1
        // multiplier gives the row an increase to show.
        var health = new CardStat("hp", 100f, null, "{0}", 0.1f, 0f, null) { isValid = true };
        var presenter = new CardUpgradePresenter(Views, session.cardManager, card, [health]);
        var driver = fixture.Shell.Driver;

        presenter.Present();
        // The changed card comes first and the popup's rows second, so a timeout tells which of
        // the two steps failed.
        driver.Until("the card changed", () => presenter.Updated, 240)
            .Until("the popup plays", () => presenter.View!.CardUpdated && presenter.View.StatWidgets.Count == 1, 600);

        var after = session.cardManager.GetCardData(card.staticId)!;
        Assert.Equal(level + 1, after.level);
        // The card taken before the upgrade still holds the old level and its costs; the manager's
        // new record is fetched separately by id.
        Assert.Equal(amount - card.upgradeCardAmount, after.amount);
        Assert.Equal(gold - card.upgradeGoldAmount, LobbyManager.PlayerData!.gold);
        Assert.Equal(CardStatWidgetDifference(health, card), presenter.View!.StatWidgets[0].nextValue!.text);
        // The whole entry is compared, so the order of its parameters counts, and the level logged
        // is the one reached.
        Assert.Contains(fixture.Shell.Analytics, a => a == $"card_upgrade(item_id={card.staticId},virtual_currency_name=Gold,price={card.upgradeGoldAmount},level={level + 1})");
        presenter.Dispose();
    }

    [Fact]
    public void The_card_infos_upgrade_button_opens_the_upgrade()
    {
        fixture.CloseNotices();
        fixture.Prepare(s =>
        {
            s.Cards[0].Amount = 50;
            s.Gold = 100000;
        });
        fixture.Step(2);
        var session = fixture.Session;
        var card = session.cardManager.GetCardsData()!.cards[0];
        // As the deck page opens it for an owned card.
        var info = new CardInfoPresenter(Views, session.playerManager, session.cardManager, session.shopManager, session.prefsManager, card, null) { AllowUpgrade = true };
        var driver = fixture.Shell.Driver;
        info.Present();
        // The tap goes to a screen position, so the button must be active in an open window before
        // it is sent.
        driver.Until("the card info is open", () => info.View is { IsOpened: true } v && v.upgradeBtn!.gameObject.activeInHierarchy, 240)
            .Do("tap upgrade", () => fixture.Tap(info.View!.upgradeBtn!))
            .Until("the upgrade popup plays", () => ShopSteps.Window<PopupCardUpgrade>() is { IsClosed: false, CardUpdated: true }, 300);
        Assert.Equal(card.level + 1, session.cardManager.GetCardData(card.staticId)!.level);
        info.Dispose();
    }

    [Fact]
    public void A_refused_upgrade_closes_the_popup_and_logs_nothing()
    {
        fixture.CloseNotices();
        // With no gold the upgrade cannot be paid, whatever number of copies the card has.
        fixture.Prepare(s => s.Gold = 0);
        fixture.Step(2);
        var session = fixture.Session;
        var card = session.cardManager.GetCardsData()!.cards[0];
        var presenter = new CardUpgradePresenter(Views, session.cardManager, card, []);

        presenter.Present();
        // A fixed wait, since a refusal leaves no success to wait for; it gives a wrong update or
        // log entry time to appear.
        fixture.Shell.Driver.Wait(120);

        Assert.False(presenter.IsPresenting);
        Assert.False(presenter.Updated);
        Assert.DoesNotContain(fixture.Shell.Analytics, a => a.StartsWith("card_upgrade(", StringComparison.Ordinal));
        presenter.Dispose();
    }

    /// <summary>
    /// Builds the expected text with the row's own formatter, so the popup test checks which levels
    /// and rarity are passed on, not the arithmetic. It needs the card as it was before the
    /// upgrade.
    /// </summary>
    private static string CardStatWidgetDifference(CardStat stat, MetaCardsData.Card card) =>
        Halvern.Economy.CardStatWidget.FormatIncrease(stat, card.level, card.level + 1, (int)card.rarity);
}
