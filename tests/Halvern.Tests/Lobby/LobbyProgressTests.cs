/*
 * Changes the player's medals, experience, season, mails or chests in the offline library and
 * checks what the lobby makes of it. A test usually sets a starting state with PreparePlayer,
 * brings the lobby to rest with OpenQuietLobby, then makes the change and waits for the popup,
 * text or badge that follows. CloseNotices is the common tool: it taps popups away as they come
 * and answers their titles, so tests can check both what was shown and that nothing was.
 * Time-dependent cases move the library's clock, which does not wait for real time.
 */
using Engine.Core;
using Engine.UI;
using Halvern.Manager;
using Halvern.Offline.State;
using Halvern.Tests.Client.Managers;
using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Main;
using Halvern.UI.Presenter;
using Halvern.UI.Season;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Tests.Lobby;

/// <summary>
/// What the player's progress changes in the open lobby, over the offline library: medals across league bounds,
/// a level-up, a season ending on the library clock, the secure-account prompt.
/// </summary>
public sealed class LobbyProgressTests : IDisposable
{
    private readonly SessionFixture fixture = new SessionFixture().LogIn();

    public LobbyProgressTests()
    {
        // Static flags of prompts already shown; cleared so that the outcome does not depend on
        // which test ran before.
        LobbyPresenter.HasPresentedUnsecured = false;
        BattlePresenter.HasAskSlotFull = false;
    }

    public void Dispose()
    {
        fixture.Dispose();
    }

    /// <summary>
    /// Valid only while the lobby state is current; in another state the cast throws.
    /// </summary>
    private static LobbyPresenter Lobby => ((Halvern.Manager.States.LobbyState)PluginManager.CurrentState!).Lobby!;

    /// <summary>
    /// Null stands for both a missing view and one that is not open.
    /// </summary>
    private static T? Opened<T>()
        where T : View => GameObject.FindObjectOfType<T>() is { IsOpened: true } view ? view : null;

    private void Tap(Component control) => fixture.Shell.Host.Script.Tap(RectTransformUtility.ScreenCenter(control.gameObject));

    /// <summary>The first-match tutorial over and a name set, with the player's league and medals as given.</summary>
    private void PreparePlayer(uint medals, ulong league) => fixture.Prepare(p =>
    {
        if (p.Achievement("FtueMatchLeague") is { } a)
        {
            a.Progress = 2;
        }
        else
        {
            p.Achievements.Add(new AchievementState { Name = "FtueMatchLeague", Progress = 2 });
        }
        foreach (var name in new[] { "FtueComplete", "FirstSeason" })
        {
            // Only a missing achievement is added; one that the player already has keeps its
            // progress.
            if (p.Achievement(name) is null)
            {
                p.Achievements.Add(new AchievementState { Name = name, Progress = 1 });
            }
        }
        p.Name = "Tester";
        p.Medals = medals;
        // The bests are raised and never lowered: with a best of 908, setting 780 medals leaves
        // the best at 908. The league is stored as given and not derived from the medals, so the
        // caller must pass a pair that fits.
        p.MaxMedals = Math.Max(p.MaxMedals, medals);
        p.SeasonBest = Math.Max(p.SeasonBest, medals);
        p.League = league;
        p.MaxLeague = Math.Max(p.MaxLeague, league);
    });

    /// <summary>Opens the lobby, closes the popups its chain opens, and waits until the battle page's chain is over.</summary>
    private (BattleView Battle, List<string> Titles) OpenQuietLobby()
    {
        fixture.Until("the lobby window is open", () => Opened<LobbyWindow>() is not null, 600);
        // Popups are cleared before the wait for the page. Their titles are handed back for tests
        // that check what came up on opening.
        var titles = CloseNotices();
        var battle = GameObject.FindObjectOfType<BattleView>()!;
        fixture.Until("the battle page is at rest", () => battle.isFullScreen, 240);
        return (battle, titles);
    }

    private static string Name(string table, string id) => Kestrune.Localisation.Localisation.GetLocaleText(table, id, "text");

    /// <summary>
    /// Recorded in place of a title for the secure-account popup, so that tests can count it among
    /// the others.
    /// </summary>
    private const string SecureAccount = "(secure account)";

    /// <summary>
    /// Closes every notice (and the secure-account popup, staying unsecured) as it comes, until the chains are over
    /// and nothing has come for a while; answers their titles in order.
    /// </summary>
    private List<string> CloseNotices(int quietFrames = 60)
    {
        var titles = new List<string>();
        var quiet = 0;
        // Ends after enough quiet frames in a row, or after 3000 passes as a stop against popups
        // without end. Frames stepped inside the waits below are not counted as passes.
        for (var frame = 0; frame < 3000 && quiet < quietFrames; frame++)
        {
            fixture.Step();
            // One popup is dealt with per pass, and each closing sets the quiet count back to
            // zero.
            if (Opened<LobbyNoticePopup>() is { } notice)
            {
                titles.Add(notice.Title);
                Tap(notice.closeButton!);
                // Also over when no notice is open any more or the open one bears another title,
                // since the next mail may follow so fast that the closed state is missed.
                fixture.Until("the notice closed", () => notice.IsClosed || Opened<LobbyNoticePopup>()?.Title != notice.Title, 120);
                quiet = 0;
            }
            else if (LobbyGreetings.OpenedMail() is { } mail)
            {
                titles.Add(mail.Message);
                Tap(mail.dismissButton!);
                fixture.Until("the mail closed", () => mail.IsClosed, 120);
                quiet = 0;
            }
            else if (Opened<Halvern.Windows.PopupSecureAccount>() is { } secure)
            {
                titles.Add(SecureAccount);
                Tap(secure.unsecureButton!);
                fixture.Until("the secure-account popup closed", () => secure.IsClosed, 120);
                quiet = 0;
            }
            else if (GameObject.FindObjectsOfType<PopupPromotion>().FirstOrDefault(p => p.CurrentState is PopupPromotion.OpeningState) is { LeagueData: { } league })
            {
                // The league's localised name is taken before the popup is closed. A promotion is
                // recognised by its opening state and by having league data, so one that is
                // already on its way out is not counted twice.
                titles.Add(Name("item", league.leagueLocId));
                // A celebration needs more than a tap on a close button, so the shared helper sees
                // it through; a false answer fails the test.
                Assert.True(LobbyGreetings.CloseCelebration(fixture.Shell.Host, fixture.Shell.Driver));
                quiet = 0;
            }
            else if (Opened<PopupLevelUp>() is { } levelUp)
            {
                titles.Add("Level " + levelUp.level!.text);
                Assert.True(LobbyGreetings.CloseCelebration(fixture.Shell.Host, fixture.Shell.Driver));
                quiet = 0;
            }
            else if (Opened<PopupSeason>() is { } season)
            {
                // The type name serves as the title, which tells season popups of different types
                // apart.
                titles.Add(season.GetType().Name);
                Tap(season.closeButton!);
                fixture.Until("the season popup closed", () => season.IsClosed, 120);
                quiet = 0;
            }
            else
            {
                // A frame counts as quiet only if neither the lobby's chain nor the battle page's
                // is presenting. If a chain resumes after 59 quiet frames, the count starts again
                // from zero.
                quiet = Lobby.IsSubPresenting || Lobby.Battle.isSubPresenting ? 0 : quiet + 1;
            }
        }
        // Fails if the passes ran out first, and names the popups closed so far to help find the
        // one that keeps coming.
        Assert.True(quiet >= quietFrames, "the lobby's chain did not come to rest; popups so far: " + string.Join(" | ", titles));
        return titles;
    }

    /// <summary>
    /// Columns: medals and league before, medals and league after, the league name the page must
    /// show, and the promotion's title, or null where no popup may come.
    /// </summary>
    public static TheoryData<uint, ulong, uint, ulong, string, string?> MedalChanges => new()
    {
        // Crossing 900 reaches Bellows Forge: the promotion shows what it unlocks.
        { 880, 102, 908, 103, "Bellows Forge", "Bellows Forge" },
        // Falling below 800 drops back to Rivet Row, without a popup.
        { 850, 103, 780, 102, "Rivet Row", null },
        // Medals in the tutorial league move no league at all.
        { 10, 100, 40, 100, "Proving Yard", null },
    };

    [Theory]
    [MemberData(nameof(MedalChanges))]
    public void Medals_across_a_league_bound_promote_with_a_popup_or_demote_without_one(
        uint medals, ulong league, uint newMedals, ulong newLeague, string shownLeague, string? popupTitle)
    {
        // The starting values are in place before the lobby opens, so that only the later change
        // is made under its eyes.
        PreparePlayer(medals, league);
        var (battle, _) = OpenQuietLobby();

        fixture.Prepare(p =>
        {
            p.Medals = newMedals;
            p.MaxMedals = Math.Max(p.MaxMedals, newMedals);
            p.SeasonBest = Math.Max(p.SeasonBest, newMedals);
            p.League = newLeague;
            p.MaxLeague = Math.Max(p.MaxLeague, newLeague);
        });
        if (popupTitle is not null)
        {
            // The popup must carry the new league's data, not merely exist. It is examined before
            // CloseNotices, which would close it.
            fixture.Until("the promotion", () => GameObject.FindObjectOfType<PopupPromotion>() is { IsClosed: false, LeagueData: { } shown } && shown.id == newLeague, 600);
            var data = GameObject.FindObjectOfType<PopupPromotion>()!.LeagueData!;
            Assert.Equal(popupTitle, Name("item", data.leagueLocId));
            Assert.NotNull(data.leagueIcon);
            // The hero is revealed, with its class; the cards line up by rarity.
            Assert.Equal(["Madame Vitriol"], data.heroes.Select(h => Name("item", h.assetId + "_name")));
            Assert.All(data.heroes, h => Assert.NotNull(h.classSprite));
            foreach (var card in new[] { "Voltaic Adept", "Chill Flask" })
            {
                // The popup's cards are looked up by id in the static data, and the item's asset
                // id leads to the localised name that is compared.
                Assert.Contains(card, data.cards.Select(c => Name("item", StaticData.StaticData.GetEntityComponent<Halvern.StaticData.Data.GItem>(c.id)!.assetId + "_name")));
            }
            // Compares the rarities with their own sorted order, which holds only if they already
            // rise.
            Assert.Equal(data.cards.Select(c => c.rarity).Order(), data.cards.Select(c => c.rarity));
        }
        var titles = CloseNotices();
        fixture.Until("the chain is over", () => !Lobby.Battle.isSubPresenting, 600);
        if (popupTitle is null)
        {
            // An empty list shows that neither a demotion nor a gain inside the same league opened
            // a popup. For a promotion the popup has been checked above.
            Assert.Empty(titles);
        }
        Assert.Equal(shownLeague, battle.leagueName!.text);
        Assert.Equal(newLeague, fixture.Session.prefsManager.PlayerData!.leagueId);
    }

    [Fact]
    public void The_battle_page_pictures_the_active_deck_s_hero_and_follows_a_change_of_hero()
    {
        PreparePlayer(100, 101);
        var (battle, _) = OpenQuietLobby();
        // Names the pictured hero only while there is exactly one. During a change there may be
        // none or two, and the empty answer keeps the wait going.
        string Pictured() => battle.heroParent!.childCount == 1 ? battle.heroParent.GetChild(0).gameObject.name : string.Empty;
        // Slot 0 of the active deck holds the hero, stored as a position in the player's cards and
        // not as a card id.
        string HeroAsset(PlayerState p) => fixture.Session.cardManager.GetCardsData()!.FindCardBySlot(p.Decks[(int)p.ActiveDeck].Slots[0])!.assetId;

        var first = HeroAsset(fixture.Library.Player!);
        // The object's name need only contain the asset id, whatever its case, as it may carry
        // more than the id.
        fixture.Until("the hero is pictured", () => Pictured().Contains(first, StringComparison.OrdinalIgnoreCase), 120);

        fixture.Prepare(p =>
        {
            p.Cards.Add(new CardState { Entity = 812, Amount = 1 });
            // The new card was appended, so its position is the count less one: a player with 10
            // cards gets it at position 10, and the deck's hero slot then points there.
            p.Decks[(int)p.ActiveDeck].Slots[0] = (uint)(p.Cards.Count - 1);
        });
        var second = HeroAsset(fixture.Library.Player!);
        Assert.NotEqual(first, second);
        fixture.Until("the new hero is pictured", () => Pictured().Contains(second, StringComparison.OrdinalIgnoreCase), 120);
    }

    [Fact]
    public void Experience_past_the_level_bound_fills_the_bar_and_shows_the_level_up()
    {
        PreparePlayer(100, 101);
        // Comes after PreparePlayer and puts the player at the first level, just above no
        // experience.
        fixture.Prepare(p =>
        {
            p.Level = 0;
            p.Xp = 1;
        });
        OpenQuietLobby();
        // Read while the player is still on the first level, because the bound changes with the
        // level.
        var needed = fixture.Session.playerManager.GetPlayerData()!.nextLevelXp;
        Assert.True(needed > 1, "the first level needs experience");

        fixture.Prepare(p =>
        {
            // The test stores the new level itself; the library is not asked to work it out. The
            // lobby has to notice the difference.
            p.Level = 1;
            p.Xp = needed + 2;
        });
        fixture.Until("the level-up", () => Opened<PopupLevelUp>() is not null, 600);
        var popup = Opened<PopupLevelUp>()!;
        // Stored levels count from zero and shown ones from one, so a stored 1 reads "2".
        Assert.Equal("2", popup.level!.text);
        Assert.StartsWith(LevelUpPresenter.XpNeeded(fixture.Session.playerManager.GetPlayerData()!).ToString("N0", System.Globalization.CultureInfo.CurrentCulture), popup.xpNeeded!.text, StringComparison.Ordinal);
        var (damage, life) = LevelUpPresenter.GetHeroBonus(1);
        Assert.True(damage > 0 && life == damage, "the hero grows with the level");
        Assert.Equal(PopupLevelUp.Bonus("levelup_hero_damage", damage), popup.heroDamage!.text);
    }

    [Fact]
    public void Level_bonuses_follow_the_card_level_table_and_past_its_end_only_the_hero_keeps_growing()
    {
        var levels = StaticData.StaticData.GetInitialTransaction()!.gCardLevels;
        Assert.True(levels.Count > 2, "the game data has a card level table");
        var tower = StaticData.StaticData.GetEntityComponent<Halvern.StaticData.Data.GMatchObj>(StaticData.StaticData.SideTower(1))!;
        // The tower's last value for attribute 0 is the life that the table's factor is multiplied
        // with.
        var life = tower.gMatchObjAttributes.Last(a => a.attribute == 0).modificator;

        // The hero takes the legendary column of the row for both damage and life.
        Assert.Equal((levels[1].legendary, levels[1].legendary), LevelUpPresenter.GetHeroBonus(1));
        Assert.Equal(levels[1].normal * life, LevelUpPresenter.GetSideTowerBonus(1).Life);
        // Past the table's end the hero keeps getting the last row's bonus: with 10 rows, level 13
        // answers from row 9. The side towers get nothing there.
        Assert.Equal((levels[^1].legendary, levels[^1].legendary), LevelUpPresenter.GetHeroBonus(levels.Count + 3));
        Assert.Equal((0f, 0f), LevelUpPresenter.GetSideTowerBonus(levels.Count + 3));
    }

    [Fact]
    public void A_season_ending_on_the_library_clock_shows_its_mail_then_the_season_chest_then_the_next_mail()
    {
        PreparePlayer(6700, 109);
        fixture.Prepare(p =>
        {
            p.Mails.Add(new MailState { Type = "PlayerUpdate", Body = "[{\"val\":50,\"res\":1}]" });
            // The season ends half a second ahead on the library's clock, and the one second
            // advanced below passes that moment.
            p.SeasonEndMs = fixture.Shell.Bridge.Clock.GetUtcNow().ToUnixTimeMilliseconds() + 500;
        });
        fixture.Shell.Bridge.Clock.Advance(TimeSpan.FromSeconds(1));
        fixture.Until("the season-end popup", () => Opened<PopupSeasonEnd>() is not null, 900);
        // Counted while the season popup is still open, so its own mail is included. The number of
        // deletions is held against this at the end.
        var mails = fixture.Session.mailManager.GetMails().Count;
        Assert.True(mails >= 2, "the season mail heads the generic one: " + mails);
        Assert.True(Lobby.IsSubPresenting);
        // The league and division the season's best reached, pictured and named from the league map.
        var end = Opened<PopupSeasonEnd>()!;
        // The expected names are derived from the medals through the static data, not from the
        // league id given to PreparePlayer.
        var league = StaticData.StaticData.GetEntityComponent<Halvern.StaticData.Data.GMatchLeague>(StaticData.StaticData.GetLeagueForMedals(6700))!.sceneAssetId;
        Assert.Equal(Name("item", league + "_name"), end.chestLeagueName!.text);
        Assert.Equal(Name("item", league + "_division_name"), end.chestDivisionName!.text);
        // Checks the wording itself, since a missing text could read the same on both sides of the
        // comparison above.
        Assert.StartsWith("Division", end.chestDivisionName.text, StringComparison.Ordinal);
        Assert.NotNull(end.leagueIcon!.sprite);
        Assert.NotNull(end.divisionIcon!.sprite);

        Tap(Opened<PopupSeasonEnd>()!.closeButton!);
        // The season chest opens in the chest window and deals the vault.
        Assert.NotEmpty(Halvern.Tests.Economy.ChestTable.FlipAllAndClose(fixture).Cards);
        var after = CloseNotices();
        // The generic mail queued behind the season's must still be shown once the chest is done
        // with.
        Assert.NotEmpty(after);
        fixture.Until("the chain is over", () => !Lobby.IsSubPresenting, 600);
        // Every mail is taken off once shown, the season's by claiming its chest: none comes back.
        Assert.Equal(mails, fixture.Requests.Count(r => r == "DeleteMail"));
        Assert.Empty(fixture.Session.mailManager.GetMails());
    }

    [Fact]
    public void The_secure_account_prompt_comes_once_per_process()
    {
        PreparePlayer(100, 101);
        // Set before the lobby opens, because the prompt belongs to the chain that runs on
        // opening.
        fixture.AccountUnsecured = true;
        var (_, titles) = OpenQuietLobby();
        Assert.Equal(1, titles.Count(t => t == SecureAccount));
        Assert.True(LobbyPresenter.HasPresentedUnsecured);

        // Another run of the chain (a new mail) does not bring it back.
        fixture.Prepare(p => p.Mails.Add(new MailState { Type = "PlayerUpdate", Body = "[{\"val\":50,\"res\":1}]" }));
        var later = CloseNotices();
        // Proves that the chain ran again and showed something; without this, the missing prompt
        // would say nothing.
        Assert.NotEmpty(later);
        Assert.DoesNotContain(SecureAccount, later);
    }

    [Fact]
    public void Back_from_a_training_started_on_the_ladder_the_ladder_reopens()
    {
        PreparePlayer(100, 101);
        var prefs = fixture.Session.prefsManager;
        // These three together describe a return from a hero's trial started on the ladder, and
        // are set before the lobby opens and reads them.
        prefs.IsTraining = true;
        prefs.TryHero = 812;
        prefs.TryOverLeagueInfo = true;
        fixture.Until("the league ladder", () => Opened<Halvern.Windows.PopupLeagueInfo>() is not null, 900);
        Assert.NotNull(Lobby.Battle.LeagueInfo);
        // The lobby uses the training state up on opening, so that it does not apply again the
        // next time.
        Assert.False(prefs.IsTraining);
        Assert.Equal(0UL, prefs.TryHero);
    }

    /// <summary>
    /// Columns: tutorial over, chest in slot 4 (0 for none), seconds until it is ready (negative
    /// for already past), badge after the first frames, badge five seconds later.
    /// </summary>
    public static TheoryData<bool, ulong, double, bool, bool> FreeChests => new()
    {
        // Tutorial over, a free chest ready a while ago: the badge at once.
        { true, 424, -60, true, true },
        // Ready in three seconds: no badge at first, the badge about a second after it is ready.
        { true, 424, 3, false, true },
        // An empty slot 4 has no free chest: no badge, and none later.
        { true, 0, -60, false, false },
        // Before the first-match tutorial is over the badge stays hidden.
        { false, 424, -60, false, false },
    };

    [Theory]
    [MemberData(nameof(FreeChests))]
    public void The_free_chest_badge_follows_slot_four_and_its_ready_time(bool tutorialDone, ulong chest, double readyInSeconds, bool badgeAtOnce, bool badgeLater)
    {
        // Otherwise the player stays as the fixture made it, with the first-match tutorial still
        // open.
        if (tutorialDone)
        {
            PreparePlayer(100, 101);
        }
        var now = fixture.Shell.Bridge.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        fixture.Prepare(p =>
        {
            p.Rewards[4].Chest = chest;
            p.Rewards[4].CreationMs = now;
            // For 3 the chest is created now with a cooldown of 3 seconds. For -60 the cooldown is
            // 0 and the creation is moved 60,000 ms into the past, so it is ready on either count.
            p.Rewards[4].CooldownSeconds = (float)Math.Max(0, readyInSeconds);
            if (readyInSeconds < 0)
            {
                p.Rewards[4].CreationMs = now + (long)(readyInSeconds * 1000);
            }
        });
        fixture.Until("the lobby window is open", () => Opened<LobbyWindow>() is not null, 600);
        var bottom = Opened<LobbyWindow>()!.GetComponentInChildren<BottomBar>(true)!;
        fixture.Step(5);
        Assert.Equal(badgeAtOnce, bottom.freechestNotif!.activeSelf);

        // Five seconds of frames (the library clock moves with them).
        for (var i = 0; i < 300; i++)
        {
            // 300 steps of a sixtieth make five seconds. A chest ready after three leaves about
            // two for the badge to appear.
            fixture.Shell.Bridge.Clock.Advance(TimeSpan.FromSeconds(1.0 / 60));
            fixture.Step();
        }
        Assert.Equal(badgeLater, bottom.freechestNotif.activeSelf);
    }

    [Fact]
    public void Only_new_cards_below_hero_rarity_count_for_the_new_cards_badge()
    {
        PreparePlayer(100, 101);
        fixture.Prepare(p =>
        {
            foreach (var card in p.Cards)
            {
                // Every other card loses its mark, so that card 701 is the one left to count.
                card.IsNew = card.Entity == 701;
            }
            // A new hero card does not count.
            if (p.Cards.Find(c => c.Entity == 812) is { } hero)
            {
                hero.IsNew = true;
            }
            else
            {
                p.Cards.Add(new CardState { Entity = 812, Level = 1, Amount = 1, IsNew = true });
            }
        });
        fixture.Until("the lobby window is open", () => Opened<LobbyWindow>() is not null, 600);
        var bottom = Opened<LobbyWindow>()!.GetComponentInChildren<BottomBar>(true)!;
        // Card 812 is marked new as well; if heroes counted, the badge would read "2".
        fixture.Until("the badge counts the one new card", () => bottom.battleDeckNotif!.activeSelf && bottom.battleDeckNotifText!.text == "1", 120);
    }

    [Fact]
    public void The_open_lobby_names_its_league_and_pages_again_after_a_change_of_language()
    {
        PreparePlayer(880, 102);
        var (battle, _) = OpenQuietLobby();
        // The label of the third button on the bottom bar stands for the page names.
        var page = Opened<LobbyWindow>()!.GetComponentInChildren<BottomBar>(true)!.buttonGrp!.transform.GetChild(2).GetComponentInChildren<Text>()!;
        // The texts are kept as strings before the change, since the labels themselves are about
        // to be rewritten.
        var english = (League: battle.leagueName!.text, Page: page.text);
        try
        {
            Kestrune.Localisation.Localisation.ChangeLanguage(Kestrune.Localisation.SystemLanguage.German)?.Run();
            fixture.Until("the German tables", () => Kestrune.Localisation.Localisation.LoadedLanguage == Kestrune.Localisation.SystemLanguage.German, 240);
            // The expected name is looked up after the change and so comes from the German tables.
            // The two checks below make sure that the texts really changed.
            Assert.Equal(BattlePresenter.LeagueName(102), battle.leagueName.text);
            Assert.NotEqual(english.League, battle.leagueName.text);
            Assert.NotEqual(english.Page, page.text);
        }
        finally
        {
            // The language is static and would carry over into later tests, so it is set back even
            // when a check above fails, and the test waits until the tables are loaded.
            Kestrune.Localisation.Localisation.ChangeLanguage(Kestrune.Localisation.SystemLanguage.English)?.Run();
            fixture.Until("the English tables", () => Kestrune.Localisation.Localisation.LoadedLanguage == Kestrune.Localisation.SystemLanguage.English, 240);
        }
    }
}
