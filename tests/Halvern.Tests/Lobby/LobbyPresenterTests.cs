/*
 * Drives the lobby through scripted taps, over a session logged in to the offline library. Most
 * tests prepare the player, step frames until the lobby is open, close the greeting popups that
 * would cover the controls, and then tap and wait for the outcome. Waits are counted in frames,
 * and a condition that does not come true within its budget fails the test under the name given to
 * it. Results are read from the views, the lobby presenter, the session's managers and the
 * library's request log. Changes to the player that the opening lobby must see are made before it
 * is opened.
 */
using Engine.Core;
using Engine.UI;
using Halvern.FTUE;
using Halvern.Manager;
using Halvern.Offline.State;
using Halvern.Tests.Client.Managers;
using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Deck;
using Halvern.UI.Lobby.Main;
using Halvern.UI.Presenter;
using Kestrune.UI.View;

namespace Halvern.Tests.Lobby;

/// <summary>The lobby over a logged-in player of the offline library: the refresh chain, the match request and training.</summary>
public sealed class LobbyPresenterTests : IDisposable
{
    private readonly SessionFixture fixture = new SessionFixture().LogIn();

    public LobbyPresenterTests()
    {
        // Both flags are static and record that a prompt has been shown, so one set by an earlier
        // test would suppress the prompt here. The field initialiser has already logged in by this
        // point.
        LobbyPresenter.HasPresentedUnsecured = false;
        BattlePresenter.HasAskSlotFull = false;
    }

    public void Dispose()
    {
        fixture.Dispose();
    }

    /// <summary>
    /// Answers null both when no such view exists and when the one found is not open, so it serves
    /// waits for opening and for closing.
    /// </summary>
    private static T? Opened<T>()
        where T : View => GameObject.FindObjectOfType<T>() is { IsOpened: true } view ? view : null;

    /// <summary>
    /// Throws while a state other than the lobby is current; read it after OpenLobby.
    /// </summary>
    private LobbyPresenter Lobby => ((Halvern.Manager.States.LobbyState)PluginManager.CurrentState!).Lobby!;

    private (LobbyWindow Window, BattleView Battle) AtTheBattlePage()
    {
        // The order matters: the notices cover the page, so they go before the tests tap it, and
        // the page must have stopped scrolling before the centre of a control is a reliable place
        // to tap.
        var window = OpenLobby();
        CloseNotices("the welcome mail");
        // The lobby tutorial enables the play button; these tests stand in for it.
        window.EnableBattleButton(true);
        var battle = GameObject.FindObjectOfType<BattleView>()!;
        fixture.Until("the battle page is at rest", () => battle.isFullScreen, 240);
        return (window, battle);
    }

    /// <summary>
    /// The tap goes to a point on the screen and not to the control itself, so whatever lies on top
    /// at that point receives it. Close covering popups and let scrolling end first.
    /// </summary>
    private void Tap(Component control) => fixture.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(control.gameObject));

    private void CloseNotices(string what)
    {
        // Waits for a first notice before closing them, so the call fails when none comes. Without
        // this wait the loop could end before the greeting had opened.
        fixture.Until(what, () => LobbyGreetings.Opened() is not null, 120);
        while (LobbyGreetings.Opened() is { } notice)
        {
            Tap(notice.Close);
            fixture.Until("the notice closed", () => notice.Window.IsClosed, 60);
            // The next notice needs some frames to open; looking at once would take the gap
            // between two for the end.
            fixture.Step(10);
        }
    }

    /// <summary>The first-match tutorial over: the name prompt, the secure-account prompt and training become possible.</summary>
    private void CompleteFirstMatches() => fixture.Prepare(p =>
    {
        // An achievement the player already has is updated in place, so that the list does not
        // hold two of the same name.
        if (p.Achievement("FtueMatchLeague") is { } a)
        {
            a.Progress = 2;
        }
        else
        {
            p.Achievements.Add(new AchievementState { Name = "FtueMatchLeague", Progress = 2 });
        }
        p.Name = "Tester";
    });

    private LobbyWindow OpenLobby()
    {
        // Lets the frames run from the login to the open lobby. Whatever the opening lobby must
        // find in the player has to be prepared before this call.
        fixture.Until("the lobby window is open", () => Opened<LobbyWindow>() is not null, 600);
        return Opened<LobbyWindow>()!;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_page_keeps_the_top_bar(int page)
    {
        var (window, _) = AtTheBattlePage();
        var top = window.GetComponentInChildren<TopBar>(true)!;
        var pager = window.GetComponentInChildren<HorizontalScrollSnap>(true)!;
        Tap(window.GetComponentInChildren<BottomBar>(true)!.GetButton(page)!.transform);
        // The pager must both name the wanted page and have stopped moving, since either can hold
        // while the other does not.
        fixture.Until("the page at rest", () => pager.CurrentScreen() == page && !pager.IsLerping, 240);
        // The extra frames would let a top bar that hides only after the arrival be noticed.
        fixture.Step(10);
        Assert.True(top.visible, $"page {page} hides the top bar");
    }

    [Fact]
    public void Gains_fly_into_the_purse_s_icons_beside_its_numbers_never_onto_them()
    {
        var (window, _) = AtTheBattlePage();
        var top = window.GetComponentInChildren<TopBar>(true)!;
        // Pairs the point each kind of gain flies to with the number that counts it, for gold and
        // for diamonds.
        foreach (var (target, counter) in new[] { (top.goldTarget!, top.gold!.amountTxt!), (top.diamondTarget!, top.diamond!.amountTxt!) })
        {
            // The number's rectangle is turned into screen space with the camera of its own
            // canvas, so that it can be compared with the landing point. There may be no canvas or
            // camera, and null is then passed on.
            var camera = counter.GetComponentInParent<Canvas>()?.eventCamera;
            var landing = RectTransformUtility.ScreenCenter(target.gameObject);
            var number = RectTransformUtility.RectToScreenSpace(counter.rectTransform, camera);
            Assert.False(number.Contains(landing), $"{target.name}: gains land at {landing}, on the number at {number}");
        }
    }

    [Fact]
    public void A_chest_preloaded_behind_the_loading_screen_is_handed_out_at_once()
    {
        OpenLobby();
        var asset = Halvern.Manager.LobbyManager.RewardsData!.rewards[0].assetId;
        Assert.False(string.IsNullOrEmpty(asset), "slot 0 holds a chest");
        // The loading screen may already have filled this pool. Emptying it makes sure that the
        // preload below has something to do.
        Halvern.Content.ContentInstancier.ClearPool(asset);
        // The same chest is asked for twice and must give a single load: duplicates in the list
        // are merged.
        var loads = Halvern.Content.ContentInstancier.PreloadChests([asset, asset]);
        var load = Assert.Single(loads);
        // The load is only started here; the frames stepped by the wait carry it to its end.
        Kestrune.Runner.CoroutineHolder.ExecuteOperation(load);
        fixture.Until("the chest's pool is made", () => load.Done, 600);

        // With the pool made, a further preload of the same chest has nothing left to load.
        Assert.Empty(Halvern.Content.ContentInstancier.PreloadChests([asset]));
        Kestrune.Pool.SimplePoolableObject? picture = null;
        // A null token together with a filled picture shows that the callback ran inside the call,
        // with no load left pending.
        var token = Halvern.Content.ContentInstancier.InstanceChestById(asset, p => picture = p);
        Assert.Null(token);
        Assert.IsType<Halvern.UI.Chest.ChestWidget>(picture);
        // The widget was taken out of the shared pool, so the test hands it back.
        picture!.PutInPool();
    }

    [Fact]
    public void The_battle_button_keeps_its_colours_when_enabled_again_and_only_darkens_while_disabled()
    {
        var (window, battle) = AtTheBattlePage();
        var image = battle.battleBtn!.GetComponent<Image>()!;
        var text = battle.battleBtn.GetComponentInChildren<Text>()!;
        // The text colour is kept before the button is first switched, as the reference for the
        // end.
        var ink = text.color;
        Assert.Equal(BattleViewLayout.Play, image.color);

        // The tutorial's order: disabled while a task runs, enabled when it points at the button.
        window.EnableBattleButton(false);
        // Darker is judged by the red channel alone. White is ruled out separately, so a fill that
        // lost its tint does not pass.
        Assert.True(image.color.r < BattleViewLayout.Play.r && image.color != Engine.Mathematics.Color.white, $"disabled fill {image.color}");
        // Enabled twice on purpose: the second call finds the button already enabled and must not
        // shift the colour any further.
        window.EnableBattleButton(true);
        window.EnableBattleButton(true);

        Assert.Equal(BattleViewLayout.Play, image.color);
        Assert.Equal(ink, text.color);
        // Fill and text must differ, or the label could not be read.
        Assert.NotEqual(image.color, text.color);
    }

    [Fact]
    public void Queued_mails_are_shown_one_by_one_each_followed_by_its_deletion_and_the_chain_then_goes_on()
    {
        fixture.Prepare(p =>
        {
            // These come on top of the welcome mail that the new player already has. The two
            // bodies differ in resource and amount.
            p.Mails.Add(new MailState { Type = "PlayerUpdate", Body = "[{\"val\":50,\"res\":1}]" });
            p.Mails.Add(new MailState { Type = "PlayerUpdate", Body = "[{\"val\":3,\"res\":2}]" });
        });
        OpenLobby();
        // The count is read from the session and not fixed, since the welcome mail is in it too.
        // The loop and the checks after it follow from this number.
        var before = fixture.Session.mailManager.GetMails().Count;
        Assert.True(before >= 2, "mails queued: " + before);
        var kinds = new List<string>();
        for (var shown = 0; shown < before; shown++)
        {
            // Both conditions are needed: a popup must be open, and it must have been opened by
            // the lobby's chain.
            fixture.Until("mail " + shown, () => LobbyGreetings.Opened() is not null && Lobby.IsSubPresenting, 240);
            Assert.True(Lobby.IsSubPresenting);
            var (window, close) = LobbyGreetings.Opened()!.Value;
            // Noted before the tap, while the popup still shows its mail. A text mail is recorded
            // with its message, another window by its type name.
            kinds.Add(window is Halvern.Windows.PopupMessage mail ? "text: " + mail.Message : window.GetType().Name);
            Tap(close);
            // One mail must go for each popup closed. With three queued, the waits are for 2, then
            // 1, then 0 left.
            fixture.Until("the mail is deleted", () => fixture.Session.mailManager.GetMails().Count == before - shown - 1, 240);
        }
        // The new player's welcome is a text mail: its localised message in the message popup; the others are notices.
        Assert.Equal("text: " + Kestrune.Localisation.Localisation.GetLocaleText("mails", "mail_welcome", "text"), kinds[0]);
        // With three mails this expects two notices after the welcome text.
        Assert.Equal(Enumerable.Repeat(nameof(LobbyNoticePopup), before - 1), kinds.Skip(1));
        fixture.Until("the chain ended", () => !Lobby.IsSubPresenting, 240);
        Assert.Equal(before, fixture.Requests.Count(r => r == "DeleteMail"));
        var battle = GameObject.FindObjectOfType<BattleView>()!;
        // The chest row gets its labels from the battle page's own chain, so a label in slot 0
        // shows that this chain ran after the mails were through.
        fixture.Until("the battle page's chain filled the chest row", () => battle.chestSlots!.Find(0)!.label!.text.Length > 0, 240);
    }

    /// <summary>
    /// Two letters are too short and the 17 characters of "Seventeen letters" too long. Each row
    /// gives the text typed and the id of the refusal expected.
    /// </summary>
    [Theory]
    [InlineData("ab", "ERROR_NAME_SHORT")]
    [InlineData("Seventeen letters", "ERROR_NAME_LONG")]
    // Sent as typed: the library trims it to nothing and refuses it.
    [InlineData("   ", "error_playername_length")]
    public void A_nameless_player_is_asked_for_a_name_and_each_refusal_reads_as_a_sentence(string typed, string error)
    {
        fixture.Prepare(p =>
        {
            foreach (var name in new[] { "FtueMatchLeague", "FtueComplete", "FtueEquipHero" })
            {
                // Removed and added again, so that just one entry of each name remains, with the
                // progress wanted here.
                p.Achievements.RemoveAll(a => a.Name == name);
                p.Achievements.Add(new AchievementState { Name = name, Progress = name == "FtueMatchLeague" ? 2u : 1u });
            }
            p.Name = string.Empty;
        });
        // The constructor has already logged in, so the session is ended and begun again for the
        // changed player.
        fixture.LogOut();
        fixture.LogIn();
        fixture.Until("the name prompt", () =>
        {
            // The wait does work as well: greetings that come before the prompt are closed on the
            // way. The name prompt is excepted, or this would close what the test waits for. A
            // greeting that is not yet interactable is left for a later frame.
            if (LobbyGreetings.Opened() is { Window: not Halvern.Windows.PopupName } greeting && greeting.Window.Interactable)
            {
                Tap(greeting.Close);
            }
            return Opened<Halvern.Windows.PopupName>() is { Interactable: true };
        }, 900);
        var popup = Opened<Halvern.Windows.PopupName>()!;

        popup.PlayerName = typed;
        Tap(popup.validateButton!);
        // The popup must also be interactable again, because the next attempt is typed into the
        // same one.
        fixture.Until("refused", () => popup.ErrorId == error && popup.Interactable, 60);
        var shown = popup.error!.GetComponent<Text>()!.text;
        Assert.Equal(Kestrune.Localisation.Localisation.GetLocaleText("gui", error, "text"), shown);
        // Guards the comparison above: if the lookup answered the bare id for a missing text, both
        // sides would be equal and the player would see the id.
        Assert.NotEqual(error, shown);

        // After the refusal the same popup takes a valid name, which must then reach the library's
        // player.
        popup.PlayerName = "Adalin";
        Tap(popup.validateButton!);
        fixture.Until("named", () => popup.IsClosed, 120);
        Assert.Equal("Adalin", fixture.Library.Player!.Name);
    }

    [Fact]
    public void The_top_bar_s_experience_button_shows_the_progress_tooltip_and_its_profile_button_the_player_s_profile()
    {
        // Also names the player "Tester", which the profile button needs in order to show.
        CompleteFirstMatches();
        AtTheBattlePage();
        var top = GameObject.FindObjectOfType<TopBar>()!;

        Tap(top.expBtn!);
        fixture.Until("the experience tooltip", () => Opened<Halvern.Windows.PopupTooltipText>() is not null, 120);
        var tip = Opened<Halvern.Windows.PopupTooltipText>()!;
        Assert.Equal(LobbyPresenter.ExpText(fixture.Session.playerManager.GetPlayerData()!), tip.tip!.GetComponent<Text>()!.text);
        // The expected text comes from the same presenter, so the slash checks on its own account
        // that a progress is shown.
        Assert.Contains("/", tip.tip.GetComponent<Text>()!.text, StringComparison.Ordinal);
        // A tooltip goes with the next tap.
        fixture.Shell.Host.Script.Tap(new System.Numerics.Vector2(3, 3));
        fixture.Until("the tooltip closed", () => tip.IsClosed, 120);

        Assert.True(top.profileBtn!.gameObject.activeInHierarchy, "a named player has the profile button");
        Tap(top.profileBtn!);
        // Waits for the name and not just for the popup, since the window can be open before its
        // data has arrived.
        fixture.Until("the profile", () => Opened<Halvern.Windows.PopupPlayerProfil>() is { playerName.text.Length: > 0 }, 240);
        Assert.Equal("Tester", Opened<Halvern.Windows.PopupPlayerProfil>()!.playerName!.text);
    }

    [Fact]
    public void Battle_requests_a_match_hiding_the_bars_and_cancel_returns_to_the_lobby()
    {
        // Keeps the search from finding a match for 1.5 seconds on the library's clock, which
        // leaves time to look at the request and cancel it.
        fixture.Library.Match.SearchHold = TimeSpan.FromSeconds(1.5);
        var (window, battle) = AtTheBattlePage();
        var top = window.GetComponentInChildren<TopBar>(true)!;
        var bottom = window.GetComponentInChildren<BottomBar>(true)!;

        Tap(battle.battleBtn!);
        fixture.Until("requestmatch", () => Lobby.RequestMatch, 120);
        Assert.False(top.visible);
        Assert.False(bottom.visible);
        Assert.False(window.scrollpages!.enabled);
        Assert.True(battle.RequestMatch);
        Assert.True(battle.requestGroup!.activeSelf);
        // The darkening is gradual, so it is waited for, while the bars are checked at once.
        fixture.Until("the background darkened", () => window.MultiplyColor.r < 0.41f, 120);
        // The page under the search draws under it and takes no taps: the chest row and the league reach the shade.
        var shade = battle.requestGroup.transform.Find("Shade")!.gameObject;
        // Each of these controls lies under the search overlay. A ray at its centre must hit the
        // shade or something inside the request group, otherwise the control could still be tapped
        // during a search.
        foreach (var under in new Component[] { battle.starChest!, battle.chestSlots!.Find(0)!, battle.leagueBtn! })
        {
            var hit = Engine.EventSystems.EventSystem.current!.RaycastAt(RectTransformUtility.ScreenCenter(under.gameObject)).gameObject;
            Assert.True(hit == shade || (hit is not null && hit.transform.IsChildOf(battle.requestGroup.transform)), $"{under.name} is hit as {hit?.name}");
        }

        Tap(battle.cancelBtn!);
        fixture.Until("back to the lobby", () => !Lobby.RequestMatch, 120);
        Assert.True(top.visible);
        Assert.True(bottom.visible);
        Assert.True(window.scrollpages.enabled);
        Assert.False(battle.requestGroup.activeSelf);
        // Cancelling ends the request without leaving the lobby state.
        Assert.Equal("lobby", PluginManager.MachineState);
    }

    [Fact]
    public void The_back_key_during_a_request_cancels_it()
    {
        fixture.Library.Match.SearchHold = TimeSpan.FromSeconds(1.5);
        var (window, battle) = AtTheBattlePage();
        Tap(battle.battleBtn!);
        fixture.Until("requestmatch", () => Lobby.RequestMatch, 120);
        // The window's back handler is called directly; no key press is simulated.
        window.Back();
        fixture.Until("back to the lobby", () => !Lobby.RequestMatch, 120);
        Assert.Equal("lobby", PluginManager.MachineState);
    }

    [Fact]
    public void After_the_search_the_match_state_begins()
    {
        fixture.Library.Match.SearchHold = TimeSpan.FromSeconds(1.5);
        var (_, battle) = AtTheBattlePage();
        Tap(battle.battleBtn!);
        fixture.Until("requestmatch", () => Lobby.RequestMatch, 120);
        // Two seconds on the library's clock pass the 1.5 second hold at once, so the test need
        // not step that time in frames.
        fixture.Shell.Bridge.Clock.Advance(TimeSpan.FromSeconds(2));
        fixture.Until("the match state", () => PluginManager.MachineState == "match", 240);
    }

    [Fact]
    public void The_chests_full_question_comes_once_and_no_starts_nothing()
    {
        fixture.Library.Match.SearchHold = TimeSpan.FromSeconds(1.5);
        var (_, battle) = AtTheBattlePage();
        // The question depends on full chest slots. With a free slot the battle starts straight
        // away, the flag must stay unset, and the test ends here.
        if (!fixture.Session.rewardManager.AreSlotFull())
        {
            Tap(battle.battleBtn!);
            fixture.Until("requestmatch", () => Lobby.RequestMatch, 120);
            Assert.False(BattlePresenter.HasAskSlotFull);
            return;
        }
        Tap(battle.battleBtn!);
        fixture.Until("the question", () => Opened<LobbyQuestionPopup>() is not null, 120);
        Tap(Opened<LobbyQuestionPopup>()!.noButton!);
        fixture.Until("the question closed", () => Opened<LobbyQuestionPopup>() is null, 120);
        // Gives a request wrongly started by the "no" some frames to show itself.
        fixture.Step(10);
        Assert.False(Lobby.RequestMatch);
        // The second tap must start the search directly: the question has been asked, and the
        // answer "no" does not bring it back.
        Tap(battle.battleBtn!);
        fixture.Until("requestmatch without a question", () => Lobby.RequestMatch, 120);
    }

    [Fact]
    public void The_deck_page_opens_the_training_popup_on_normal_and_easy_sends_the_plain_request()
    {
        CompleteFirstMatches();
        var window = OpenLobby();
        CloseNotices("the welcome mail");
        var deck = GameObject.FindObjectOfType<BattleDeck>()!;
        var bottom = window.GetComponentInChildren<BottomBar>(true)!;
        Tap(bottom.GetButton(1)!.transform);
        // The training button can be tapped at its centre only when the page has stopped moving.
        fixture.Until("the deck page is at rest", () => deck.isFullScreen, 240);
        Assert.True(FTUEManager.IsFtueCompleted());
        Tap(deck.trainingBtn!);
        fixture.Until("the training popup", () => Opened<PopupTraining>() is not null, 120);
        var popup = Opened<PopupTraining>()!;
        Assert.Equal("training_normal", popup.CurrentLabel);
        // The popup opens on normal, and easy is one step back from it.
        Tap(popup.previousButton!);
        fixture.Until("easy", () => popup.CurrentLabel == "training_easy", 30);
        Tap(popup.btnStart!);
        fixture.Until("the request was sent", () => fixture.Library.Requests.Received.Any(r => r.Name == "RequestTraining"), 60);
        // The text is compared exactly, spaces included. Easy is sent as difficulty 0, and no hero
        // goes with the request.
        Assert.Equal("{ \"diff\":0}", fixture.Library.Requests.Received.Last(r => r.Name == "RequestTraining").Json);
        Assert.True(fixture.Session.prefsManager.IsTraining);
        // Zero means that no hero is being tried out, which sets this training apart from one
        // started for a particular hero.
        Assert.Equal(0UL, fixture.Session.prefsManager.TryHero);
    }

    [Fact]
    public void The_deck_tiles_wait_until_the_deck_page_is_reached_from_the_bar()
    {
        var window = OpenLobby();
        CloseNotices("the welcome mail");
        var deck = GameObject.FindObjectOfType<BattleDeck>()!;
        fixture.Step(10);
        // No tiles yet, although the deck's eight cards are already known: the data is there and
        // only the widgets wait for the page.
        Assert.Empty(deck.cardCollectionWidget!.Widgets);
        Assert.Empty(deck.deckCollectionWidget!.Widgets);
        Assert.Equal(8, deck.ActiveDeck.Length);

        Tap(window.GetComponentInChildren<BottomBar>(true)!.GetButton(1)!.transform);
        fixture.Until("the deck page is at rest", () => deck.isFullScreen, 240);

        // Both sides are sorted, so the order of the tiles does not matter, but a missing or
        // doubled card does.
        Assert.Equal(deck.ActiveDeck.Select(c => c.staticId).Order(), deck.deckCollectionWidget.Widgets.Select(w => w.CardId).Order());
        Assert.Equal(deck.CardCollection.Length, deck.cardCollectionWidget.Widgets.Count);
    }

    [Fact]
    public void A_lobby_that_opens_on_the_deck_page_after_training_shows_its_tiles_at_once()
    {
        CompleteFirstMatches();
        // Set before the lobby opens, because the opening lobby takes its first page from it. No
        // tap on the bar follows, so the tiles must come without one.
        fixture.Session.prefsManager.IsTraining = true;
        OpenLobby();
        var deck = GameObject.FindObjectOfType<BattleDeck>()!;
        fixture.Until("the deck page is at rest", () => deck.isFullScreen, 240);

        Assert.Equal(8, deck.deckCollectionWidget!.Widgets.Count);
        Assert.Equal(deck.CardCollection.Length, deck.cardCollectionWidget!.Widgets.Count);
    }
}
