/*
 * Walks through the popups that start from the deck page: card info, hero selection, upgrade,
 * training, tooltips and the question for missing currency. Each test logs a fresh player in,
 * changes the player state with fixture.Prepare, opens the page with OpenDeck and goes on through
 * OpenHeroes or OpenInfo, which wait until the window is open. Actions are mostly called on the
 * presenters, and the results are read from the views, from the offline library's player and from
 * the requests it received. State that decides what a popup offers is usually prepared before the
 * page is opened.
 */
using Engine.Core;
using Engine.UI;
using Halvern.Economy;
using Halvern.Manager;
using Halvern.Offline.State;
using Halvern.Tests.Client.Managers;
using Halvern.UI.Lobby;
using Halvern.UI.Presenter;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Tests.Lobby;

/// <summary>The card info and the hero selection opened from the deck page of a logged-in player of the offline library.</summary>
public sealed class CardInfoAndHeroTests : IDisposable
{
    private readonly SessionFixture fixture = new SessionFixture().LogIn();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Gives null both when no such view exists and when the one found is not open yet, so it can
    /// be polled in a wait.
    /// </summary>
    private static T? Opened<T>()
        where T : View => GameObject.FindObjectOfType<T>() is { IsOpened: true } view ? view : null;

    /// <summary>
    /// The wait for the lobby window comes first because the cast to LobbyState throws while
    /// another state is current. The second wait is needed since the window can be open before the
    /// deck page has its cards and its view.
    /// </summary>
    private BattleDeckPresenter OpenDeck()
    {
        fixture.Until("the lobby window is open", () => Opened<LobbyWindow>() is not null, 600);
        var deck = ((Halvern.Manager.States.LobbyState)PluginManager.CurrentState!).Lobby!.Deck;
        fixture.Until("the deck page is built", () => deck.AllCards.Count > 0 && deck.View is not null, 120);
        return deck;
    }

    /// <summary>
    /// Only raises an achievement the player already has; without that entry it changes nothing.
    /// Callers run it before OpenDeck, so the page is built with the tutorial done.
    /// </summary>
    private void CompleteTutorial() => fixture.Prepare(p =>
    {
        if (p.Achievement("FtueMatchLeague") is { } a)
        {
            a.Progress = 2;
        }
    });

    /// <summary>
    /// Info.View may be null until the popup is loaded, so callers should take the view from here
    /// and not read it straight from the presenter.
    /// </summary>
    private PopupCardInfo OpenInfo(CardInfoPresenter info)
    {
        fixture.Until("the card info is open", () => info.View is { IsOpened: true }, 240);
        return info.View!;
    }

    /// <summary>
    /// OnSelectHero sets HeroSelection at once, but its view opens some frames later, hence the
    /// wait.
    /// </summary>
    private HeroSelectionPresenter OpenHeroes(BattleDeckPresenter deck)
    {
        deck.OnSelectHero();
        var heroes = deck.HeroSelection!;
        fixture.Until("the hero list is open", () => heroes.View is { IsOpened: true }, 240);
        return heroes;
    }

    // opener: deck page (with record) or hero selection (by id); what the popup shows for the card.
    [Theory]
    [InlineData("deck", 709ul, false, false, false, false, false, false)]   // unowned card without offer
    [InlineData("deck", 709ul, true, false, false, true, false, false)]     // owned spare card: select, upgrade shown
    [InlineData("deck", 701ul, true, false, false, false, false, false)]    // owned card in the deck: no select
    [InlineData("hero", 812ul, false, false, true, false, false, false)]    // unowned hero on offer: buy
    [InlineData("hero", 812ul, false, true, true, false, false, true)]      // ... and try once the tutorial is done
    [InlineData("hero", 812ul, true, true, false, true, false, true)]       // owned hero, not the deck's: select and try
    [InlineData("hero", 791ul, true, false, false, false, false, false)]    // the deck's own hero: nothing to select
    public void The_card_info_buttons_follow_opener_ownership_kind_and_tutorial(string opener, ulong card, bool owned, bool tutorialDone, bool buy, bool select, bool upgrade, bool tryIt)
    {
        if (tutorialDone)
        {
            CompleteTutorial();
        }
        // The pattern reads as "card is 709 or 812", and owned applies to both. The rows for 701
        // and 791 also say owned but add nothing, because the starting player has these cards and
        // a second entry would be a duplicate.
        if (owned && card is 709 or 812)
        {
            fixture.Prepare(p => p.Cards.Add(new CardState { Entity = card, Amount = 1 }));
        }
        var deck = OpenDeck();
        CardInfoPresenter info;
        if (opener == "deck")
        {
            deck.ShowCardInfoForTests(card);
            info = deck.CardInfo!;
        }
        else
        {
            var heroes = OpenHeroes(deck);
            heroes.OnHeroSelected(card);
            info = heroes.CardInfo!;
        }
        var popup = OpenInfo(info);

        Assert.Equal((buy, select, tryIt), (popup.IsBuyable, popup.IsSelectable, popup.IsTryable));
        // IsUpgradable and ShowUpgrade are different things. The upgrade part is shown for an
        // owned card opened from the deck, while upgrading also takes enough copies: the spare 709
        // with one copy shows it but is not upgradable. Heroes opened from the selection do not
        // show it even when owned.
        Assert.Equal(upgrade, popup.IsUpgradable);
        Assert.Equal(opener == "deck" && owned, popup.ShowUpgrade);
        Assert.True(popup.Interactable);
    }

    [Theory]
    [InlineData(1u, 100u, "cardinfo")]     // one copy: the popup says how many are missing
    [InlineData(2u, 5u, "gold")]            // enough copies, 5 gold short of 10: the question names gold
    public void Upgrading_with_too_few_cards_or_too_little_gold_tells_what_is_missing(uint amount, uint gold, string expected)
    {
        // Cards[0] is card 701, the one opened below, so these amounts decide its upgrade.
        fixture.Prepare(p =>
        {
            p.Cards[0].Amount = amount;
            p.Gold = gold;
        });
        var deck = OpenDeck();
        deck.ShowCardInfoForTests(701);
        var info = deck.CardInfo!;
        var popup = OpenInfo(info);

        info.Upgrade();
        // A few frames are enough here, because neither outcome waits for an answer from the
        // library.
        fixture.Step(3);

        if (expected == "cardinfo")
        {
            Assert.True(popup.notenoughcard!.gameObject.activeSelf);
            Assert.Null(info.NotEnough);
        }
        else
        {
            // Gold does not count for IsUpgradable: with 2 copies and 5 gold the popup still
            // offers the upgrade, and the shortage only shows as a question once Upgrade is
            // called.
            Assert.True(popup.IsUpgradable);
            Assert.Equal(UIConfiguration.Currency.Gold, info.NotEnough!.Price.Currency);
        }
        // Turns the level into 0 or 1, so this passes only while the level is still 0, meaning
        // that neither refusal upgraded the card.
        Assert.Equal(0, fixture.Library.Player!.Cards[0].Level is 0 ? 0 : 1);
    }

    [Fact]
    public void Heroes_are_listed_by_score_the_deck_s_hero_first_then_offers_then_locked_by_league()
    {
        var heroes = OpenHeroes(OpenDeck());

        // This is the check of the displayed order. 812 comes before 793 because an offer ranks
        // ahead of a hero locked by league.
        Assert.Equal([791ul, 812, 793, 814], heroes.View!.Widgets.Select(w => w.StaticId));
        Assert.Equal(
            [HeroWidget.EHeroState.selected, HeroWidget.EHeroState.offer, HeroWidget.EHeroState.locked, HeroWidget.EHeroState.locked],
            heroes.View.Widgets.Select(w => w.State));
        // The heroes are sorted here before they are compared, so this line fixes the score values
        // and not the order of the list. Lower scores come first: 0 for the deck's hero, 10 for
        // the offer, 29 and 43 for the locked ones.
        Assert.Equal([0, 10, 29, 43], heroes.Heroes.OrderBy(h => h.ComputeScore()).Select(h => h.ComputeScore()));

        // The tile animator's states: the deck's hero framed, the offer priced, the locked ones naming their league.
        Assert.Equal(heroes.View.Widgets.Select(w => Engine.Animation.Animator.StringToHash(w.State.ToString())), heroes.View.Widgets.Select(w => w.GetComponent<Engine.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).shortNameHash));
        Assert.Equal([true, false, false, false], heroes.View.Widgets.Select(w => w.transform.Find("Selected")!.gameObject.activeSelf));
        Assert.Equal([false, true, false, false], heroes.View.Widgets.Select(w => w.offerPrice!.gameObject.activeSelf));
        Assert.Equal([false, false, true, true], heroes.View.Widgets.Select(w => w.league!.gameObject.activeSelf));
        // Index 2 is 793, the first locked tile; a red value under one half stands for the
        // darkened picture.
        Assert.True(heroes.View.Widgets[2].heroPicture!.color.r < 0.5f, "a locked hero is greyed");
    }

    [Theory]
    [InlineData(812ul, 100ul, 500u, 0u)]    // Ironhide with gold
    [InlineData(814ul, 105ul, 0u, 750u)]    // Sprocket with gems
    public void Buying_a_hero_moves_it_from_offer_to_available(ulong hero, ulong league, uint gold, uint gems)
    {
        // The player gets exactly the price in one currency and nothing in the other, which is why
        // both balances must end at zero. Hero 814 also needs league 105 with its medals, as it is
        // locked for a player in league 100.
        fixture.Prepare(p => (p.League, p.Medals, p.Gold, p.Gems) = (league, league == 100 ? 0u : 2300u, gold, gems));
        var heroes = OpenHeroes(OpenDeck());
        Assert.Equal(HeroWidget.EHeroState.offer, heroes.View!.GetWidgetById(hero)!.State);
        heroes.OnHeroSelected(hero);
        var info = heroes.CardInfo!;
        var popup = OpenInfo(info);
        Assert.True(popup.IsBuyable);

        info.Buy();
        // The widget is looked up again in each poll, so the wait also holds if the list replaces
        // its tiles after the purchase.
        fixture.Until("the hero is available", () => heroes.View.GetWidgetById(hero)?.State == HeroWidget.EHeroState.available, 30);
        Assert.False(heroes.View.GetWidgetById(hero)!.offerPrice!.gameObject.activeSelf);

        Assert.Contains(fixture.Library.Player!.Cards, c => c.Entity == hero);
        Assert.Equal((0u, 0u), (fixture.Library.Player!.Gold, fixture.Library.Player.Gems));
    }

    [Fact]
    public void The_missing_currency_question_names_the_price_s_own_currency()
    {
        // Gold is plentiful and gems are short, so a question that looked at the wrong currency
        // would either not appear or name gold.
        fixture.Prepare(p => (p.League, p.Medals, p.Gold, p.Gems) = (105, 2300, 100_000, 10));
        var heroes = OpenHeroes(OpenDeck());
        heroes.OnHeroSelected(814);
        var info = heroes.CardInfo!;
        OpenInfo(info);

        info.Buy();
        fixture.Step(2);

        Assert.Equal(UIConfiguration.Currency.Gems, info.NotEnough!.Price.Currency);
        // The shortage is found before anything is sent, so the library must not have seen a
        // purchase.
        Assert.DoesNotContain("ShopBuyFixed", fixture.Requests);
    }

    [Fact]
    public void Equipping_an_owned_hero_closes_the_list_and_the_deck_page_shows_it()
    {
        fixture.Prepare(p => p.Cards.Add(new CardState { Entity = 812, Amount = 1 }));
        var deck = OpenDeck();
        var heroes = OpenHeroes(deck);
        heroes.OnHeroSelected(812);
        var info = heroes.CardInfo!;
        OpenInfo(info);

        info.Select();
        fixture.Until("the list closed", () => heroes.View!.IsClosed, 120);

        // Slots hold positions in the card collection, not card ids, and slot 0 is the hero's. The
        // added 812 stands behind nine cards, so its index is 9.
        Assert.Equal(9u, fixture.Library.Player!.Decks[0].Slots[0]);
        // The library's deck is already changed at this point; the page follows later and needs
        // its own wait.
        fixture.Until("the page shows the new hero", () => deck.ActiveHero?.staticId == 812, 30);
    }

    [Fact]
    public void Trying_a_hero_asks_for_a_training_match_with_it()
    {
        CompleteTutorial();
        var heroes = OpenHeroes(OpenDeck());
        // The hero is not owned here, which shows that a try needs only the finished tutorial and
        // no purchase.
        heroes.OnHeroSelected(812);
        var info = heroes.CardInfo!;
        OpenInfo(info);

        info.Try();
        var training = info.Training!;
        fixture.Until("the training popup", () => training.View is { IsOpened: true }, 240);
        training.StartTraining(0);
        fixture.Step(2);

        // The 0 passed to StartTraining arrives as "diff" and the chosen hero's id as "hero". The
        // text is compared exactly, spaces included.
        Assert.Contains(fixture.Library.Requests.Received, r => r.Name == "RequestTraining" && r.Json == "{ \"diff\":0, \"hero\":812}");
    }

    [Fact]
    public void Upgrading_with_enough_cards_and_gold_opens_the_upgrade_popup_and_closes_the_card_info()
    {
        // Two copies and 100 gold cover the first upgrade, whose price is 10 gold.
        fixture.Prepare(p => (p.Cards[0].Amount, p.Gold) = (2, 100));
        var deck = OpenDeck();
        deck.ShowCardInfoForTests(701);
        var info = deck.CardInfo!;
        var popup = OpenInfo(info);

        info.Upgrade();
        fixture.Until("the card info closed", () => popup.IsClosed, 120);

        // The card info is gone by now, but its presenter still holds the upgrade presenter that
        // took over.
        Assert.IsType<CardUpgradePresenter>(info.Upgrading);
        Assert.True(info.Upgrading!.IsPresenting);
    }

    [Fact]
    public void A_purchase_that_could_not_be_sent_gives_the_popup_its_input_back_at_once()
    {
        var heroes = OpenHeroes(OpenDeck());
        heroes.OnHeroSelected(812);
        var info = heroes.CardInfo!;
        var popup = OpenInfo(info);
        // The gold is added so that the purchase passes the price check and reaches the request,
        // which FailNext then makes fail.
        fixture.Prepare(p => p.Gold = 500);
        fixture.Library.Requests.FailNext("ShopBuyFixed");

        info.Buy();

        // No frame is stepped between Buy and these checks, so the input must come back within the
        // call itself.
        Assert.True(popup.Interactable);
        Assert.True(info.IsPresenting);
        Assert.DoesNotContain(fixture.Library.Player!.Cards, c => c.Entity == 812);
    }

    [Fact]
    public void The_details_of_a_stat_and_the_description_open_their_tooltips_at_the_pressed_buttons()
    {
        var deck = OpenDeck();
        // The Cog Foundry, not owned: the Coglings it spawns at level 1, with no next level.
        deck.ShowCardInfoForTests(713);
        var info = deck.CardInfo!;
        var popup = OpenInfo(info);
        // The stat rows arrive after the popup has opened, so the test waits for the loading to
        // end and for a row that has an info button.
        fixture.Until("the spawn row", () => !popup.IsLoadingStats && popup.ActiveStats.OfType<CardStatInfoWidget>().Any(), 120);
        var row = popup.ActiveStats.OfType<CardStatInfoWidget>().First();

        Tap(row.infoButton!);
        fixture.Until("the stats tooltip is open", () => info.StatsTooltip?.View is { IsOpened: true }, 120);
        var stats = info.StatsTooltip!;
        Assert.Equal("Cogling Scramble\nUnit level 1", stats.View!.unitName!.text);
        // Levels count from zero: level 0 is written as "Unit level 1" above. Equal current and
        // next levels mean that no next level is compared.
        Assert.Equal((0, 0), (stats.CurrentLevel, stats.NextLevel));
        // The tooltip lists the row's substats in their order and leaves out those that are not
        // valid.
        Assert.Equal(row.Stat!.substats.Where(s => s.isValid).Select(s => s.statId), stats.View.ActiveStats.Select(r => r.Stat!.statId));
        Assert.Contains(stats.View.ActiveStats, r => r.statName!.text == "Health");
        // The tooltip is placed by the stat row and not by the small button inside it that was
        // tapped.
        Assert.Equal(Kestrune.UI.Utilities.GetScreenPostion(row.transform), stats.ScreenPosition);

        // A tap beside the tooltip closes it; then the info button shows the description above itself.
        fixture.Shell.Host.Script.Tap(new System.Numerics.Vector2(3, 3));
        // The pattern accepts both a closed view and no view at all, so it holds even if the
        // tooltip is destroyed after closing.
        fixture.Until("the stats tooltip closed", () => stats.View is not { IsClosed: false }, 120);
        Tap(popup.btnInfo!);
        fixture.Until("the description is open", () => info.DescriptionTooltip?.View is { IsOpened: true }, 120);
        var description = info.DescriptionTooltip!;
        Assert.Equal(new TooltipData("CogFoundry_desc", "item", Kestrune.UI.Utilities.GetScreenPostion(popup.btnInfo!.transform), new System.Numerics.Vector2(0, 40), PopupTooltip.Orienation.top), description.Data);
        Assert.StartsWith("A workshop that winds up", description.View!.tip!.GetComponent<Engine.UI.Text>()!.text, StringComparison.Ordinal);
        // The tooltip's rectangle is turned into screen coordinates with its root canvas's camera,
        // since the button's position is a screen position as well. Screen y grows upwards, so
        // "above" means that the lower edge yMin is not below the button.
        var body = RectTransformUtility.RectToScreenSpace(description.View.content!, description.View.content!.GetComponentInParent<Engine.UI.Canvas>()!.rootCanvas.eventCamera);
        Assert.True(body.yMin >= description.Data.position.Y, $"the description {body} lies above the button at {description.Data.position}");
    }

    /// <summary>
    /// Sends a real tap to the middle of the control, so the hit test and the button's own wiring
    /// are covered too.
    /// </summary>
    private void Tap(Component control) => fixture.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(control.gameObject));
}
