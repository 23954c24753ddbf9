/*
 * Checks the lobby tutorial at two levels. The first class calls the static LobbyFtueRules with
 * hand-built flags, slots, cards and decks, so the choice of task can be tested without a lobby.
 * The other two log a player in to an offline library, shape the saved player through Prepare
 * where a task needs it, and then poll with Until while tapping the controls the finger points at.
 * Greetings have to be out of the way before the tutorial speaks, and achievements serve as proof
 * that a task has ended.
 */
using System.Runtime.CompilerServices;
using Engine.Core;
using Halvern.FTUE;
using Halvern.Meta;
using Halvern.StaticData.Data;
using Halvern.Tests.Client.Managers;
using Halvern.UI.FTUE;
using Halvern.UI.Lobby;
using Halvern.UI.Presenter;

namespace Halvern.Tests.Tutorial;

/// <summary>The lobby tutorial: its hub's table, the rules of its tasks, and a new player's lobby.</summary>
public sealed class LobbyFtuePresenterTests
{
    /// <summary>
    /// Sets public fields by name through reflection, so a misspelt flag in a test row fails with a
    /// null reference instead of quietly testing the wrong set.
    /// </summary>
    private static LobbyFtueFlags Flags(string set)
    {
        var f = new LobbyFtueFlags();
        foreach (var name in set.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            typeof(LobbyFtueFlags).GetField(name)!.SetValue(f, true);
        }
        return f;
    }

    /// <summary>
    /// The rows set several flags at once to pin the priority. An unpresented defeat beats even the
    /// closing task at step 2, and the closing task beats a chest at that step until
    /// hasCompleteFtue is set. Then come chest, upgrade, card to equip, hero to buy and hero to
    /// equip. With hasPointToBattle set and nothing else to do, the result is null and the hub
    /// rests.
    /// </summary>
    [Theory]
    [InlineData("hasLost hasSlotToOpen hasCardToUpgrade", 0u, "LobbyDefeat")]
    [InlineData("hasLost hasPresentedLost hasSlotToOpen", 0u, "OpenChest")]
    [InlineData("hasSlotToOpen hasCardToUpgrade hasHeroToBuy", 2u, "FtueComplete")]
    [InlineData("hasLost hasSlotToOpen", 2u, "LobbyDefeat")]
    [InlineData("hasCompleteFtue hasSlotToOpen", 2u, "OpenChest")]
    [InlineData("hasCardToUpgrade hasCardToEquip", 0u, "UpgradeCard")]
    [InlineData("hasCardToEquip hasHeroToBuy", 1u, "EquipCard")]
    [InlineData("hasHeroToBuy hasHeroToEquip", 1u, "BuyHero")]
    [InlineData("hasHeroToEquip", 1u, "EquipHero")]
    [InlineData("", 0u, "GoToBattle")]
    [InlineData("hasPointToBattle", 1u, null)]
    [InlineData("hasCompleteFtue hasPointToBattle", 3u, null)]
    public void The_hub_takes_the_first_row_of_its_table_that_holds(string flags, uint step, string? next)
    {
        Assert.Equal(next, LobbyFtueRules.Decide(Flags(flags), step)?.Name);
    }

    /// <summary>
    /// Builds a slot from its age: the creation date is the milliseconds from the configuration's
    /// epoch to that many seconds before Now. A chest aged 120 seconds with a cooldown of 60 is
    /// ready, one aged 10 is still unlocking.
    /// </summary>
    private static MetaRewardsData.Reward Slot(string asset, bool locked, double ageSeconds, float cooldown) => new()
    {
        assetId = asset, isLocked = locked, consumeCooldown = cooldown,
        creationDate = (ulong)(Now.AddSeconds(-ageSeconds) - Halvern.Windows.UIConfiguration.Epoch).TotalMilliseconds,
    };

    /// <summary>
    /// A fixed UTC instant, passed to the rules as the current time, keeps the ages exact whatever
    /// the machine's clock says.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// In the first case slot 2 has outlived its cooldown and wins over a locked and an unlocking
    /// chest. In the second, slots 0 and 2 are both still unlocking and the later one is taken. In
    /// the third, slots 1 and 2 are locked and the earlier one is taken. In the last, the only
    /// chest sits at index 4, beyond the four slots considered, so the answer is -1.
    /// </summary>
    public static TheoryData<MetaRewardsData.Reward[], int> SlotCases => new()
    {
        { new[] { Slot("chest01", true, 0, 0), Slot("chest01", false, 10, 60), Slot("chest01", false, 120, 60), default }, 2 },
        { new[] { Slot("chest01", false, 10, 60), Slot("", false, 0, 0), Slot("chest01", false, 10, 60), default }, 2 },
        { new[] { Slot("", false, 0, 0), Slot("chest01", true, 0, 0), Slot("chest01", true, 0, 0), default }, 1 },
        { new[] { Slot("", false, 0, 0), Slot("", false, 0, 0), Slot("", false, 0, 0), Slot("", false, 0, 0), Slot("chest01", false, 999, 0) }, -1 },
    };

    [Theory]
    [MemberData(nameof(SlotCases))]
    public void The_chest_task_takes_the_first_ready_chest_else_the_last_unlocking_else_the_first_locked(MetaRewardsData.Reward[] slots, int expected)
    {
        // A default Reward has a null assetId; it is swapped for a slot with an empty one before
        // the rules see it.
        var rewards = new MetaRewardsData { rewards = slots.Select(s => s.assetId is null ? new MetaRewardsData.Reward { assetId = string.Empty } : s).ToArray() };

        Assert.Equal(expected, LobbyFtueRules.GetSlotToOpen(rewards, Now));
        // HasChestToOpen takes no time, yet must agree with the slot search: true exactly when an
        // index was found.
        Assert.Equal(expected >= 0, LobbyFtueRules.HasChestToOpen(rewards));
    }

    /// <summary>
    /// GetUninitializedObject skips the constructor, so everything but the cards array is left zero
    /// or null and the rules under test can rely on that array alone. The static id is 700 plus the
    /// slot, so slot 9 becomes 709, and a hero is marked by Legendary rarity.
    /// </summary>
    private static MetaCardsData Cards(params (string Asset, uint Slot, uint Amount, uint Upgrade, bool Hero)[] cards)
    {
        var data = (MetaCardsData)RuntimeHelpers.GetUninitializedObject(typeof(MetaCardsData));
        data.cards = cards.Select(c => new MetaCardsData.Card
        {
            assetId = c.Asset, staticId = 700 + c.Slot, slot = c.Slot, amount = c.Amount, upgradeCardAmount = c.Upgrade,
            rarity = c.Hero ? RarityMode.Legendary : RarityMode.Common,
        }).ToArray();
        return data;
    }

    /// <summary>
    /// One active deck whose entries are card slot numbers, not static ids. The index of an entry
    /// is its position in the deck, and the tests put the hero at position 0.
    /// </summary>
    private static MetaDecksData Deck(params uint[] slots)
    {
        var data = (MetaDecksData)RuntimeHelpers.GetUninitializedObject(typeof(MetaDecksData));
        data.decks = new[] { new MetaDecksData.Deck { slots = slots } };
        data.activeDeck = 0;
        return data;
    }

    [Fact]
    public void Upgrades_need_a_non_hero_with_its_copies_and_a_new_card_needs_a_tenth_card_outside_the_deck()
    {
        // Nothing qualifies here: A has copies but an upgrade amount of 0, and H has 9 copies for
        // 1 but is a hero. In the next call A holds 1 of 2 copies and is passed over, while B
        // holds 2 of 2.
        Assert.Null(LobbyFtueRules.GetCardToUpgrade(Cards(("A", 0, 5, 0, false), ("H", 1, 9, 1, true))));
        Assert.Equal("B", LobbyFtueRules.GetCardToUpgrade(Cards(("A", 0, 1, 2, false), ("B", 1, 2, 2, false)))!.assetId);

        // Card 8 is the hero. The deck of eight below leaves card 7 out and still gives null,
        // since nine cards are too few. With a tenth card the result depends on the deck: null
        // when slot 9 is in it, the Lobber when it is not.
        var nine = Enumerable.Range(0, 9).Select(i => ($"C{i}", (uint)i, 1u, 2u, i == 8)).ToArray();
        var deck = Deck(8, 0, 1, 2, 3, 4, 5, 6, 7);
        Assert.Null(LobbyFtueRules.GetCardToEquip(Cards(nine), Deck(8, 0, 1, 2, 3, 4, 5, 6)));
        var ten = nine.Append(("Lobber", 9u, 1u, 2u, false)).ToArray();
        Assert.Null(LobbyFtueRules.GetCardToEquip(Cards(ten), Deck(8, 0, 1, 2, 3, 4, 5, 6, 7, 9)));
        Assert.Equal("Lobber", LobbyFtueRules.GetCardToEquip(Cards(ten), deck)!.assetId);
    }

    [Fact]
    public void The_new_card_replaces_the_bunker_or_else_deck_position_eight()
    {
        var cards = Cards(("Hero", 0, 1, 0, true), ("Rifleman", 1, 1, 2, false), ("Bunker", 2, 1, 2, false), ("Brawler", 3, 1, 2, false));

        // The Bunker is card slot 2, found at index 3 of this deck. The next deck lacks it, so the
        // fallback position 8 is returned although that deck has three entries.
        Assert.Equal(3, LobbyFtueRules.PositionToReplace(cards, Deck(0, 1, 3, 2)));
        Assert.Equal(8, LobbyFtueRules.PositionToReplace(cards, Deck(0, 1, 3)));
    }
}

/// <summary>A new player's lobby with its tutorial, over the offline library.</summary>
public sealed class LobbyTutorialRunTests : IDisposable
{
    /// <summary>
    /// A fresh session per test with the lobby tutorial switched on; Dispose ends it, so no saved
    /// progress is meant to pass from one test to the next.
    /// </summary>
    private readonly SessionFixture fixture = new(lobbyTutorial: true);

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Gives null both when no such view exists and when the one found is not opened. The tests
    /// call it anew at every poll instead of holding a view that may have been replaced.
    /// </summary>
    private static T? Opened<T>()
        where T : Kestrune.UI.View.View => GameObject.FindObjectOfType<T>() is { IsOpened: true } view ? view : null;

    /// <summary>
    /// The cast throws outside the lobby state, so call this after login, and after a relogin only
    /// once the lobby window is open.
    /// </summary>
    private static LobbyPresenter FindLobby() => ((Halvern.Manager.States.LobbyState)Halvern.Manager.PluginManager.CurrentState!).Lobby!;

    /// <summary>
    /// Waits for the first notice, then loops until neither a celebration nor a notice is left.
    /// CloseCelebration acts as well as answers, so it has to stay first in the condition and run
    /// on every round.
    /// </summary>
    private void CloseNotices()
    {
        fixture.Until("the welcome mail", () => Halvern.Tests.Lobby.LobbyGreetings.Opened() is not null, 300);
        while (Halvern.Tests.Lobby.LobbyGreetings.CloseCelebration(fixture.Shell.Host, fixture.Shell.Driver) || Halvern.Tests.Lobby.LobbyGreetings.Opened() is not null)
        {
            if (Halvern.Tests.Lobby.LobbyGreetings.Opened() is not { } notice)
            {
                // A celebration was closed with no notice behind it; the condition is evaluated
                // again in case another has come up.
                continue;
            }
            fixture.Shell.Host.Script.Tap(Engine.UI.RectTransformUtility.ScreenCenter(notice.Close.gameObject));
            fixture.Until("the notice closed", () => notice.Window.IsClosed, 120);
            // These frames give a following notice time to open before the loop decides that it is
            // finished.
            fixture.Step(10);
        }
    }

    /// <summary>
    /// The popup already tapped by DismissGreeting, kept until it reports itself closed.
    /// </summary>
    private Kestrune.UI.View.View? dismissed;
    /// <summary>
    /// Counts polls during a hero reveal, so that a tap goes out on the first and then on every
    /// tenth. It is not reset between reveals.
    /// </summary>
    private int revealTaps;

    // One tap a greeting popup: a second one, while it closes, would fall through to the lobby below.
    private void DismissGreeting()
    {
        // Meant to be called from inside an Until condition: it makes at most one tap per call and
        // does not wait. Testing Interactable keeps it from tapping a popup that does not yet take
        // input.
        if (Halvern.Tests.Lobby.LobbyGreetings.Opened() is { Window.Interactable: true } greeting && !ReferenceEquals(greeting.Window, dismissed))
        {
            dismissed = greeting.Window;
            fixture.Shell.Host.Script.Tap(Engine.UI.RectTransformUtility.ScreenCenter(greeting.Close.gameObject));
        }
        else if (dismissed is { IsClosed: true })
        {
            // Forgetting the closed window lets the same instance be dismissed again if it is
            // reopened.
            dismissed = null;
        }
        else if (Halvern.Tests.Lobby.LobbyGreetings.Revealing() is not null && revealTaps++ % 10 == 0)
        {
            // A promotion reveals its heroes tap by tap before its button closes it.
            fixture.Shell.Host.Script.Tap(new System.Numerics.Vector2(3, 3));
        }
    }

    // What the achievement brings shows before it completes; its button closes it.
    private Halvern.Windows.PopupReward DismissReward()
    {
        // Serves the introduction's reward alone, since it asserts that this very achievement is
        // still open. The popup is returned after closing so that the caller can compare its text.
        fixture.Until("the reward popup", () => Opened<Halvern.Windows.PopupReward>() is not null, 300);
        var reward = Opened<Halvern.Windows.PopupReward>()!;
        Assert.False(FTUEManager.IsAchievementCompleted("FtueLobbyIntro"));
        fixture.Shell.Host.Script.Tap(Engine.UI.RectTransformUtility.ScreenCenter(reward.dismissButton!.gameObject));
        fixture.Until("the reward popup closed", () => reward.IsClosed, 120);
        return reward;
    }

    [Fact]
    public void The_introduction_shows_its_reward_then_the_finger_goes_to_the_footlocker_whose_table_completes_the_chest_task()
    {
        fixture.LogIn();
        CloseNotices();
        // Read before the introduction pays out, so the later check measures the 400 gold as a
        // difference and does not depend on the starting balance.
        var gold = fixture.Library.Player!.Gold;

        fixture.Until("the introduction", () => Opened<FtueDialogs>() is { ActiveDialog.IsSaying: true }, 300);
        var dialogs = Opened<FtueDialogs>()!;
        Assert.Equal(Kestrune.Localisation.Localisation.GetLocaleText("gui", "tutorial_lobbyintro", "text"), dialogs.ActiveDialog!.Sentence);
        // A press closes the speaking box at once; without it the test would have to wait out the
        // sentence.
        fixture.Shell.Host.Script.Tap(new System.Numerics.Vector2(270, 480));
        var reward = DismissReward();
        // The popup ends each reward with a line break, so the expected text for the single gold
        // reward carries one too.
        Assert.Equal(Halvern.Windows.UIConfiguration.FormatResourceById(400, Halvern.StaticData.StaticData.GoldId()) + "\n", reward.text!.text);
        fixture.Until("the introduction's achievement", () => FTUEManager.IsAchievementCompleted("FtueLobbyIntro"), 300);
        Assert.Equal(gold + 400, fixture.Library.Player!.Gold);

        var tutorial = FindLobby().FtuePresenter!;
        fixture.Until("the chest task", () => tutorial.CurrentState is LobbyFtuePresenter.OpenChest, 300);
        fixture.Until("the finger on the footlocker", () => tutorial.Highlighter is { IsPointing: true }, 300);
        var battle = GameObject.FindObjectOfType<UI.Lobby.Main.BattleView>()!;
        // Compares object identity: the finger must point at the first slot itself, not merely
        // somewhere near it.
        Assert.Same(battle.GetSlot(0)!.gameObject, tutorial.Highlighter!.GetPointed());

        // The footlocker opened and its table played to the end; the table's coming is no completion, the next window
        // (the new card's reveal) is.
        fixture.Step(30);
        fixture.Shell.Host.Script.Tap(Engine.UI.RectTransformUtility.ScreenCenter(battle.GetSlot(0)!.gameObject));
        fixture.Until("the chest table", () => Opened<UI.Chest.PopupChestOpen>() is not null, 300);
        var table = Opened<UI.Chest.PopupChestOpen>()!;
        Assert.False(tutorial.Highlighter.IsPointing, "no finger over the table");
        Assert.False(FTUEManager.IsAchievementCompleted("FtueOpenChest_1"));
        // The condition below both plays the table and reports on it. It acts on every 20th poll,
        // which leaves time for one tap to take effect before the next is sent.
        var wait = 0;
        fixture.Until("the table played and closed", () =>
        {
            if (++wait % 20 != 0)
            {
                return table.IsClosed;
            }
            // A revealed new card is handled before the table, because it must be dismissed before
            // the table can go on. Otherwise the flip state gets its flip-all button, once the
            // table takes input, and the complete state gets a tap near the corner to close it.
            if (GameObject.FindObjectOfType<UI.Chest.PopupRewardNewCard>() is { IsRevealed: true } reveal && !reveal.IsClosed)
            {
                fixture.Shell.Host.Script.Tap(new System.Numerics.Vector2(10f, 10f));
            }
            else if (table.CurrentState is UI.Chest.PopupChestOpen.FlipState && table.Interactable && table.enabled)
            {
                fixture.Shell.Host.Script.Tap(Engine.UI.RectTransformUtility.ScreenCenter(table.flipAllButton!.gameObject));
            }
            else if (table.CurrentState is UI.Chest.PopupChestOpen.CompleteState)
            {
                fixture.Shell.Host.Script.Tap(new System.Numerics.Vector2(10f, 10f));
            }
            return table.IsClosed;
        }, 1500);
        fixture.Until("the chest's achievement", () => FTUEManager.IsAchievementCompleted("FtueOpenChest_1"), 300);
    }

    [Fact]
    public void Past_the_tutorial_leagues_the_closing_dialog_and_its_reward_end_the_tutorial()
    {
        fixture.LogIn();
        // The old league entry is removed before one with progress 2 is added, so the name is not
        // there twice. That progress makes the hub choose its closing task.
        fixture.Prepare(p =>
        {
            p.Achievements.RemoveAll(a => a.Name == "FtueMatchLeague");
            p.Achievements.Add(new Halvern.Offline.State.AchievementState { Name = "FtueMatchLeague", Progress = 2 });
            p.League = 101;
            p.Name = "Tester";
            p.Rewards[0].Clear();
        });
        CloseNotices();
        // Taken after the preparation and before the closing reward, whose gold part is measured
        // below as 500.
        var gold = fixture.Library.Player!.Gold;

        // The new league brings notices of its own before the lobby lets the tutorial on.
        fixture.Until("the closing dialog", () =>
        {
            DismissGreeting();
            return Opened<FtueDialogs>() is { ActiveDialog.IsSaying: true };
        }, 900);
        Assert.Equal(Kestrune.Localisation.Localisation.GetLocaleText("gui", "tutorial_complete1", "text"), Opened<FtueDialogs>()!.ActiveDialog!.Sentence);
        // Checks the state as well as the sentence, so that another task showing the same dialog
        // would not pass.
        Assert.IsType<LobbyFtuePresenter.FtueComplete>(FindLobby().FtuePresenter!.CurrentState);
        fixture.Shell.Host.Script.Tap(new System.Numerics.Vector2(270, 480));
        fixture.Until("the reward popup", () => Opened<Halvern.Windows.PopupReward>() is not null, 300);
        var reward = Opened<Halvern.Windows.PopupReward>()!;
        // Two non-empty lines mean two rewards; the balance check at the end covers the gold.
        Assert.Equal(2, reward.text!.text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        // The reward is presented first and the achievement completes after its button is pressed,
        // as with the introduction.
        Assert.False(FTUEManager.IsAchievementCompleted("FtueComplete"));
        fixture.Shell.Host.Script.Tap(Engine.UI.RectTransformUtility.ScreenCenter(reward.dismissButton!.gameObject));

        fixture.Until("the tutorial's end", () => FTUEManager.IsAchievementCompleted("FtueComplete"), 300);
        Assert.Equal(gold + 500, fixture.Library.Player!.Gold);
    }

    [Fact]
    public void A_new_session_after_a_finished_task_resumes_at_the_next_task_from_the_saved_achievements()
    {
        fixture.LogIn();
        CloseNotices();
        fixture.Until("the introduction", () => Opened<FtueDialogs>() is { ActiveDialog.IsSaying: true }, 300);
        fixture.Shell.Host.Script.Tap(new System.Numerics.Vector2(270, 480));
        DismissReward();
        fixture.Until("the introduction's achievement", () => FTUEManager.IsAchievementCompleted("FtueLobbyIntro"), 300);
        // The achievement must be in the save file before logging out, as the next session has
        // nothing else to resume from.
        Assert.Contains("FtueLobbyIntro", File.ReadAllText(fixture.Library.SavePathFor("dev-user")), StringComparison.Ordinal);

        fixture.LogOut();
        fixture.LogIn();
        // The window test comes first and short-circuits, because FindLobby would throw on its
        // cast while the session is still on its way back to the lobby.
        fixture.Until("a new lobby's tutorial", () => Opened<LobbyWindow>() is not null && FindLobby().FtuePresenter is { CurrentState: not null }, 600);
        var tutorial = FindLobby().FtuePresenter!;
        var introduced = false;
        fixture.Until("the chest task", () =>
        {
            // Latched at each poll, so an introduction that shows up briefly on the way to the
            // chest task is still caught.
            introduced |= tutorial.CurrentState is LobbyFtuePresenter.LobbyIntro;
            DismissGreeting();
            return tutorial.CurrentState is LobbyFtuePresenter.OpenChest;
        }, 600);
        Assert.False(introduced, "the introduction is not asked again");
    }

    [Fact]
    public void Past_the_tutorial_matches_the_battle_page_says_its_word_once_and_the_hub_then_rests()
    {
        fixture.LogIn();
        // Empties every other reason the hub could find: the closing task is marked complete, the
        // chest slots are cleared and there is no gold for a hero. What remains is the pointer to
        // the battle page.
        fixture.Prepare(p =>
        {
            p.Achievements.RemoveAll(a => a.Name is "FtueMatchLeague" or "FtueComplete");
            p.Achievements.Add(new Halvern.Offline.State.AchievementState { Name = "FtueMatchLeague", Progress = 2 });
            p.Achievements.Add(new Halvern.Offline.State.AchievementState { Name = "FtueComplete", Progress = 1 });
            p.League = 101;
            p.Name = "Tester";
            p.Gold = 0;
            foreach (var slot in p.Rewards)
            {
                slot.Clear();
            }
        });
        // Greetings may cover the lobby at this point, so they are dismissed in the same polls
        // that look for the dialog.
        fixture.Until("the battle page's word", () =>
        {
            DismissGreeting();
            return Opened<FtueDialogs>() is { ActiveDialog.IsSaying: true };
        }, 900);
        var tutorial = FindLobby().FtuePresenter!;
        Assert.IsType<LobbyFtuePresenter.GoToBattle>(tutorial.CurrentState);
        Assert.Equal(Kestrune.Localisation.Localisation.GetLocaleText("gui", "tutorial_heroselected", "text"), Opened<FtueDialogs>()!.ActiveDialog!.Sentence);
        fixture.Shell.Host.Script.Tap(new System.Numerics.Vector2(270, 480));

        fixture.Until("back in the hub", () => tutorial.CurrentState is LobbyFtuePresenter.LobbyFtueReasonState, 300);
        // Asserting on each of the 300 frames, about five seconds, catches a task that starts and
        // ends in between, which a single check at the end would miss.
        for (int i = 0; i < 300; i++)
        {
            fixture.Step();
            Assert.IsType<LobbyFtuePresenter.LobbyFtueReasonState>(tutorial.CurrentState);
        }
        Assert.False(Opened<FtueDialogs>() is { ActiveDialog.IsSaying: true }, "the word is said once");
    }

    [Fact]
    public void A_completion_the_library_never_confirms_goes_back_to_the_hub_which_asks_again()
    {
        fixture.LogIn();
        CloseNotices();
        // Names the library request that reports a completion, not the closing task's achievement.
        // It is armed before the dialog is tapped and fails one request, so the second attempt
        // goes through.
        fixture.Library.Requests.FailNext("FtueComplete");
        var tutorial = FindLobby().FtuePresenter!;
        fixture.Until("the introduction", () => Opened<FtueDialogs>() is { ActiveDialog.IsSaying: true }, 300);
        fixture.Shell.Host.Script.Tap(new System.Numerics.Vector2(270, 480));
        DismissReward();
        // The timeout is counted from the pending completion, so the test has to see it under way
        // before stepping past it.
        fixture.Until("the completion under way", () => tutorial.CurrentState is LobbyFtuePresenter.LobbyIntro { IsCompleting: true }, 300);

        // The timeout is in seconds and the session steps 60 frames a second; 30 more frames leave
        // half a second for the return to the hub.
        fixture.Step((int)(tutorial.ConfirmationTimeout * 60) + 30);

        Assert.False(FTUEManager.IsAchievementCompleted("FtueLobbyIntro"));
        // The hub may already have started a new introduction, which is allowed. The conditional
        // passes the state on only if it is still completing and null otherwise, so just an
        // attempt that is stuck fails here.
        Assert.IsNotType<LobbyFtuePresenter.LobbyIntro>(tutorial.CurrentState is LobbyFtuePresenter.LobbyIntro { IsCompleting: true } ? tutorial.CurrentState : null);
        fixture.Until("asked again", () => Opened<FtueDialogs>() is { ActiveDialog.IsSaying: true }, 300);
        fixture.Shell.Host.Script.Tap(new System.Numerics.Vector2(270, 480));
        DismissReward();
        fixture.Until("the achievement", () => FTUEManager.IsAchievementCompleted("FtueLobbyIntro"), 300);
    }
}

/// <summary>The deck-page tasks of the lobby tutorial, from a player whose earlier tasks are done, in the real lobby.</summary>
public sealed class LobbyDeckTasksTests : IDisposable
{
    /// <summary>
    /// Static ids by which the pages find their card widgets. They do not follow the order of the
    /// player's card list: the brawler is entry 2 there but has id 704.
    /// </summary>
    private const ulong Lobber = 709;
    private const ulong Bunker = 702;
    private const ulong Ironhide = 812;

    private readonly SessionFixture fixture = new(lobbyTutorial: true);

    public void Dispose() => fixture.Dispose();

    private static T? Opened<T>()
        where T : Kestrune.UI.View.View => GameObject.FindObjectOfType<T>() is { IsOpened: true } view ? view : null;

    /// <summary>
    /// Taps the centre of the target as it stands on screen now, which is why the tests step some
    /// frames after a page starts to scroll.
    /// </summary>
    private void Tap(GameObject target) => fixture.Shell.Host.Script.Tap(Engine.UI.RectTransformUtility.ScreenCenter(target));

    /// <summary>
    /// Updates an entry that exists and adds one that does not, so no achievement is listed twice.
    /// </summary>
    private void Done(Halvern.Offline.State.PlayerState p, params string[] names)
    {
        foreach (var name in names)
        {
            if (p.Achievement(name) is { } a)
            {
                a.Progress = 1;
            }
            else
            {
                p.Achievements.Add(new Halvern.Offline.State.AchievementState { Name = name, Progress = 1 });
            }
        }
    }

    // The footlocker opened: a tenth card outside the deck, the gold for the second hero, and when asked the copies
    // for a first upgrade of the brawler (slot 2).
    private LobbyFtuePresenter OpenLobbyAfterTheChest(bool upgradable = false)
    {
        // Shapes the player so that the hub's next task is known. With upgradable false the
        // upgrade task is marked done and the hub moves on to the new card; with true the brawler
        // gets a second copy and the upgrade comes first.
        fixture.LogIn();
        fixture.Prepare(p =>
        {
            Done(p, "FtueLobbyIntro", "FtueOpenChest_1");
            if (!upgradable)
            {
                Done(p, "FtueUpgradeCard");
            }
            p.Cards[2].Amount = upgradable ? 2u : 1u;
            // An emptied first slot keeps the chest task from coming up again, and the cleared
            // mails below spare these tests the welcome notice.
            p.Rewards[0].Clear();
            p.Cards.Add(new Halvern.Offline.State.CardState { Entity = Lobber, Amount = 1, IsNew = true });
            p.Gold = 800;
            p.Mails.Clear();
        });
        // Waits for a current state as well as the window, since the presenter may exist before
        // its hub has started.
        fixture.Until("the lobby's tutorial", () => Opened<LobbyWindow>() is not null
            && ((Halvern.Manager.States.LobbyState)Halvern.Manager.PluginManager.CurrentState!).Lobby?.FtuePresenter is { CurrentState: not null }, 600);
        return ((Halvern.Manager.States.LobbyState)Halvern.Manager.PluginManager.CurrentState!).Lobby!.FtuePresenter!;
    }

    /// <summary>
    /// The target is a function because the page may build or replace its widget while waiting.
    /// Null counts as not yet there, and the finger must point at that same object.
    /// </summary>
    private void Pointing(LobbyFtuePresenter tutorial, string what, Func<GameObject?> target)
    {
        fixture.Until(what, () => target() is { } t && tutorial.Highlighter is { IsPointing: true } h && ReferenceEquals(h.GetPointed(), t), 300);
        // One more frame lets the finger take its place before its edges are measured.
        fixture.Step();
        FingerBeside(tutorial.Highlighter!.finger!, target()!, what);
    }

    // The finger touches one of its target's edges from outside and covers no text of the target's window.
    private static void FingerBeside(RectTransform finger, GameObject target, string what)
    {
        // Brings finger, target and labels into the same screen space, each through the camera of
        // its own canvas, so that rectangles from different canvases can be compared.
        static Engine.Mathematics.Rect OnScreen(Component c) =>
            Engine.UI.RectTransformUtility.RectToScreenSpace(c.gameObject.rectTransform!, c.GetComponentInParent<Engine.UI.Canvas>()?.eventCamera);
        var tip = OnScreen(finger);
        var box = OnScreen(target.rectTransform!);
        // Opposite edges must meet within 2 pixels and the finger's centre must lie within the
        // target's width. With a box from y 100 to 150, a finger starting at 151 passes and one
        // starting at 153 does not. The next line applies the same rule sideways.
        bool underOrOver = (Math.Abs(tip.yMax - box.yMin) < 2f || Math.Abs(tip.yMin - box.yMax) < 2f) && tip.center.X >= box.xMin && tip.center.X <= box.xMax;
        bool beside = (Math.Abs(tip.xMin - box.xMax) < 2f || Math.Abs(tip.xMax - box.xMin) < 2f) && tip.center.Y >= box.yMin && tip.center.Y <= box.yMax;
        Assert.True(underOrOver || beside, $"{what}: the finger {tip} is not at an edge of {box}");
        var window = target.GetComponentInParent<Kestrune.UI.View.View>()!;
        foreach (var label in window.GetComponentsInChildren<Engine.UI.Text>())
        {
            // Skips labels nobody can see: empty, disabled or faded out through their canvas
            // groups. The finger's own text is left out as well, since it would overlap itself.
            if (label.text.Length > 0 && label.isActiveAndEnabled && Engine.UI.CanvasGroup.CombinedAlpha(label.transform) > 0.01f && !label.transform.IsChildOf(finger))
            {
                var text = OnScreen(label);
                // Counts as covering when the rectangles overlap by more than a pixel on both
                // axes, so touching edges and rounding are tolerated.
                bool covers = tip.xMin < text.xMax - 1f && text.xMin < tip.xMax - 1f && tip.yMin < text.yMax - 1f && text.yMin < tip.yMax - 1f;
                Assert.False(covers, $"{what}: the finger {tip} covers '{label.text}' at {text} beside {box}");
            }
        }
    }

    /// <summary>
    /// Runs three tasks in one session, because each sets up the next: placing the card frees the
    /// hub for the hero to buy, and buying that hero creates the one to equip. Before each tap the
    /// finger must already stand on the control.
    /// </summary>
    [Fact]
    public void The_new_card_then_the_hero_to_buy_and_to_equip_are_pointed_at_step_by_step_to_their_achievements()
    {
        var tutorial = OpenLobbyAfterTheChest();
        fixture.Until("the equip task's dialog", () => tutorial.CurrentState is LobbyFtuePresenter.EquipCard && Opened<FtueDialogs>() is { ActiveDialog.IsSaying: true }, 300);
        fixture.Shell.Host.Script.Tap(new System.Numerics.Vector2(270, 480));

        var bar = tutorial.BottomBar!;
        Pointing(tutorial, "the finger on the deck tab", () => bar.GetButton(1));
        Tap(bar.GetButton(1)!);
        var page = GameObject.FindObjectOfType<UI.Lobby.Deck.BattleDeck>()!;
        Pointing(tutorial, "the finger on the new card", () => page.GetWidgetById(Lobber)?.gameObject);

        fixture.Step(60); // the page scrolls the card into view
        Tap(page.GetWidgetById(Lobber)!.gameObject);
        fixture.Until("the card's editor", () => page.cardEdit is { IsVisible: true }, 60);
        Pointing(tutorial, "the finger on the editor's select button", () => page.cardEdit?.btnSelect?.gameObject);
        fixture.Step(60); // and then the editor
        Tap(page.cardEdit!.btnSelect!.gameObject);
        // The select button merely opens the choice of a card to replace. The achievement is
        // checked as still missing below and must come with the placement.
        fixture.Until("the page asks for the card to replace", () => page.IsEditing, 120);
        Pointing(tutorial, "the finger on the bunker", () => page.GetWidgetById(Bunker)?.gameObject);
        Assert.False(FTUEManager.IsAchievementCompleted("FtueSelectCard"));

        Tap(page.GetWidgetById(Bunker)!.gameObject);
        fixture.Until("the placement's achievement", () => FTUEManager.IsAchievementCompleted("FtueSelectCard"), 300);
        // Looks at the session's deck too, so the achievement cannot pass without the card having
        // been placed.
        Assert.True(fixture.Session.cardManager.IsCardInActiveDeck(Lobber));

        fixture.Until("the hero task", () => tutorial.CurrentState is LobbyFtuePresenter.BuyHero, 300);
        Pointing(tutorial, "the finger on the hero selection", () => page.heroBtn?.gameObject);
        Tap(page.heroBtn!.gameObject);
        fixture.Until("the hero selection", () => Opened<PopupHeroSelection>() is not null, 300);
        var selection = Opened<PopupHeroSelection>()!;
        // The 800 gold from the setup is what makes this hero one the task can point at.
        Pointing(tutorial, "the finger on the hero to buy", () => selection.GetWidgetById(Ironhide)?.gameObject);

        fixture.Step(30);
        Tap(selection.GetWidgetById(Ironhide)!.gameObject);
        fixture.Until("the hero's information", () => Opened<Halvern.Windows.PopupCardInfo>() is not null, 300);
        var info = Opened<Halvern.Windows.PopupCardInfo>()!;
        Pointing(tutorial, "the finger on the buy button", () => info.buyBtn?.gameObject);
        Assert.False(FTUEManager.IsAchievementCompleted("FtueBuyHero"));
        Tap(info.buyBtn!.gameObject);
        fixture.Until("the purchase's achievement", () => FTUEManager.IsAchievementCompleted("FtueBuyHero"), 600);
        Assert.NotNull(fixture.Session.cardManager.GetCardData(Ironhide));

        // The new hero is shown, then it is to be equipped from the same list.
        fixture.Until("the new hero", () => Opened<Halvern.Windows.PopupNewHero>() is { Interactable: true }, 600);
        var newHero = Opened<Halvern.Windows.PopupNewHero>()!;
        Tap(newHero.closeButton!.gameObject);
        fixture.Until("the new hero closed", () => newHero.IsClosed, 120);
        fixture.Until("the equip-hero task", () => tutorial.CurrentState is LobbyFtuePresenter.EquipHero, 600);
        // An opened selection is not enough, as another popup may still lie over it; it must also
        // be the active view before the finger is looked for.
        fixture.Until("back in the hero selection", () => Opened<PopupHeroSelection>() is not null && tutorial.ViewManager.ActiveView is PopupHeroSelection, 600);
        // Fetched again because the earlier reference may belong to a popup that has been closed
        // since.
        selection = Opened<PopupHeroSelection>()!;
        Pointing(tutorial, "the finger on the hero to equip", () => selection.GetWidgetById(Ironhide)?.gameObject);
        fixture.Step(30);
        Tap(selection.GetWidgetById(Ironhide)!.gameObject);
        // Requires IsSelectable, so that the popup is the one offering the owned hero for
        // selection and not the earlier purchase.
        fixture.Until("the hero's information", () => Opened<Halvern.Windows.PopupCardInfo>() is { IsSelectable: true }, 300);
        info = Opened<Halvern.Windows.PopupCardInfo>()!;
        Pointing(tutorial, "the finger on the select button", () => info.selectBtn?.gameObject);
        Tap(info.selectBtn!.gameObject);
        fixture.Until("the hero's achievement", () => FTUEManager.IsAchievementCompleted("FtueEquipHero"), 600);
        // Position 0 of the active deck holds the hero, so this shows that Ironhide took the
        // former hero's place.
        Assert.Equal(Ironhide, fixture.Session.cardManager.GetActiveDeck()![0]!.staticId);
    }

    [Fact]
    public void The_upgradable_card_then_its_upgrade_buttons_are_pointed_at_and_the_change_of_that_card_completes_the_task()
    {
        // The id of the card whose copies the setup raises to 2, entry 2 of the player's list.
        const ulong brawler = 704;
        var tutorial = OpenLobbyAfterTheChest(upgradable: true);
        fixture.Until("the upgrade task's dialog", () => tutorial.CurrentState is LobbyFtuePresenter.UpgradeCard && Opened<FtueDialogs>() is { ActiveDialog.IsSaying: true }, 300);
        fixture.Shell.Host.Script.Tap(new System.Numerics.Vector2(270, 480));
        var bar = tutorial.BottomBar!;
        Pointing(tutorial, "the finger on the deck tab", () => bar.GetButton(1));
        Tap(bar.GetButton(1)!);
        var page = GameObject.FindObjectOfType<UI.Lobby.Deck.BattleDeck>()!;
        Pointing(tutorial, "the finger on the card to upgrade", () => page.GetWidgetById(brawler)?.gameObject);

        fixture.Step(60); // the page scrolls the card into view
        Tap(page.GetWidgetById(brawler)!.gameObject);
        // Two upgrade buttons follow one another: the editor's opens the card's information, and
        // the one in that popup performs the upgrade. The achievement must still be missing
        // between them.
        Pointing(tutorial, "the finger on the editor's upgrade button", () => page.cardEdit?.btnUpgrade?.gameObject);
        fixture.Step(60); // and then the editor
        Tap(page.cardEdit!.btnUpgrade!.gameObject);
        fixture.Until("the card's information", () => Opened<Halvern.Windows.PopupCardInfo>() is not null, 300);
        var info = Opened<Halvern.Windows.PopupCardInfo>()!;
        Pointing(tutorial, "the finger on the popup's upgrade button", () => info.upgradeBtn?.gameObject);
        Assert.False(FTUEManager.IsAchievementCompleted("FtueUpgradeCard"));

        Tap(info.upgradeBtn!.gameObject);
        fixture.Until("the upgrade's achievement", () => FTUEManager.IsAchievementCompleted("FtueUpgradeCard"), 600);
        // Reads the level from the library's player, so the upgrade has to have reached the stored
        // state and not just the popup.
        Assert.Equal(1u, fixture.Library.Player!.Cards[2].Level);
    }
}
