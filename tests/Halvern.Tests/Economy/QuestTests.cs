/*
 * Exercises the quest popup, the star road and the progress toasts in a logged-in session. The
 * constructor writes three known daily quests into the saved player state, along with enough gold
 * and cards for upgrades, and steps the session on. The tests then tap widgets or call the
 * managers, and check tile states, balances and the requests recorded by the fixture. OpenQuests
 * and Tile lead from the lobby to the tile of one quest. The runner builds a new instance for each
 * test, so what one test collects or upgrades does not reach the next.
 */
using Halvern.Manager;
using Halvern.Offline.Economy;
using Halvern.Offline.State;
using Halvern.Tests.Client.Managers;
using Halvern.UI.Chest;
using Halvern.UI.Lobby.Main;
using Halvern.UI.Presenter;
using Halvern.UI.Quest;
using Halvern.Windows;

namespace Halvern.Tests.Economy;

/// <summary>The quest popup, the star road and the quest toasts over the real quest manager and the offline library.</summary>
public sealed class QuestTests : IDisposable
{
    private readonly SessionFixture fixture = new SessionFixture().LogIn();

    public QuestTests()
    {
        // A constructor that throws leaves no instance for the runner to dispose, so the fixture
        // is released here first.
        try
        {
            fixture.PastTheTutorial();
            fixture.CloseNotices();
            // The daily bounties: a finished gold quest, the upgrade quest not begun, a finished chest quest.
            fixture.Prepare(s =>
            {
                // The first quest group must hold at least three conditional quests. Their order
                // matters too: a later test changes the reward of index 1, which is quest 138.
                var daily = s.Quests[0].Conditional;
                Set(daily[0], 130, UIConfiguration.GoldId, 150, 3);
                Set(daily[1], 138, UIConfiguration.GemsId, 15, 0);
                Set(daily[2], 133, 421, 1, 8);
                // The gold and the 50 copies of each card pay for the two upgrades made in the
                // toast test.
                s.Gold = 100000;
                foreach (var card in s.Cards)
                {
                    card.Amount = 50;
                }
            });
            fixture.Step(3);
        }
        catch
        {
            fixture.Dispose();
            throw;
        }
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Overwrites these four values in place and leaves the rest of the quest's state as it was.
    /// </summary>
    private static void Set(QuestState quest, ulong id, ulong reward, int count, int progress) =>
        (quest.Id, quest.RewardId, quest.RewardCount, quest.Progress) = (id, reward, count, progress);

    /// <summary>
    /// The cast makes this usable only while the lobby is the current state; in another state it
    /// throws.
    /// </summary>
    private static LobbyPresenter Lobby => ((Halvern.Manager.States.LobbyState)PluginManager.CurrentState!).Lobby!;

    /// <summary>
    /// The count is how many tiles must be there before the popup is handed out. The default of 4
    /// is the three prepared dailies and the star road tile; after one quest is collected the
    /// caller passes 3.
    /// </summary>
    private PopupQuests OpenQuests(int quests = 4)
    {
        var battle = ShopSteps.Window<BattleView>()!;
        // The lobby's own notices may still come in between: close them and tap again.
        for (var attempt = 0; attempt < 4; attempt++)
        {
            fixture.CloseNotices();
            fixture.Shell.Driver.Do("tap the quests", () => fixture.Tap(battle.questsBtn!)).Wait(20);
            // A popup that is still opening is enough to stop tapping, while the wait after the
            // loop asks for it to be open and filled. If no attempt succeeds, that wait is what
            // fails.
            if (ShopSteps.Window<PopupQuests>() is { IsClosed: false })
            {
                break;
            }
        }
        fixture.Shell.Driver.Until("the quests are open", () => ShopSteps.Window<PopupQuests>() is { IsOpened: true } q && q.activeWidgets.Count == quests, 240);
        return ShopSteps.Window<PopupQuests>()!;
    }

    /// <summary>
    /// Goes from quest id to guid through the manager, then from guid to widget. A collected quest
    /// leaves the active list and First would throw, so fetch the tile before collecting.
    /// </summary>
    private QuestWidget Tile(PopupQuests popup, ulong id)
    {
        var guid = fixture.Session.questManager.GetActiveQuests().First(q => q.id == id).guid;
        return popup.activeWidgets.First(w => w.QuestData!.guid == guid);
    }

    [Fact]
    public void The_popup_lists_the_quests_marks_new_ones_once_and_collects_gold_exactly()
    {
        var popup = OpenQuests();
        // Four reports, one for each tile, the star road's included.
        Assert.Equal(4, fixture.Shell.Analytics.Count(a => a.StartsWith("quest_new(", StringComparison.Ordinal)));
        Assert.Single(popup.activeWidgets.OfType<StarQuestWidget>());
        // Its state is read before any further wait, because the tile leaves New by itself: the
        // wait below sees it turn Active.
        var upgrade = Tile(popup, 138);
        Assert.Equal(QuestWidget.EState.New, upgrade.State);
        var gold = Tile(popup, 130);
        fixture.Shell.Driver.Until("the finished quest shows complete", () => gold.State == QuestWidget.EState.Complete, 120)
            .Until("the new quest turns active", () => upgrade.State == QuestWidget.EState.Active, 120);
        var before = LobbyManager.PlayerData!.gold;

        // The tile collects (the gold's collection ends at once), then closes, taking no taps from the collect on.
        var seen = new List<(QuestWidget.EState, bool)>();
        // Runs inside the wait conditions and returns its argument unchanged, so it watches
        // without altering when a wait ends. It adds an entry only when the state differs from the
        // last one noted, paired with whether the tile took taps at that moment.
        bool Note(bool done)
        {
            if (gold.activated && (seen.Count == 0 || seen[^1].Item1 != gold.State))
            {
                seen.Add((gold.State, gold.group!.interactable));
            }
            return done;
        }
        fixture.Shell.Driver.Do("tap collect", () => fixture.Tap(gold.collectRewardBtn!))
            .Until("the gold arrived", () => Note(LobbyManager.PlayerData!.gold != before), 240)
            .Until("the quest left", () => Note(popup.activeWidgets.Count == 3), 240);
        Assert.Equal([(QuestWidget.EState.Complete, true), (QuestWidget.EState.Closing, false)], seen);
        // The 150 is the reward count the constructor gave quest 130.
        Assert.Equal(before + 150, LobbyManager.PlayerData!.gold);
        Assert.Single(fixture.Requests, r => r == "ConsumeQuest");

        fixture.Shell.Driver.Do("close", () => fixture.Tap(popup.closeButton!)).Until("closed", () => popup.IsClosed, 120);
        // The collected quest is gone, so three tiles are expected on reopening.
        OpenQuests(3);
        // Seen once, the quests are not new again.
        Assert.Equal(4, fixture.Shell.Analytics.Count(a => a.StartsWith("quest_new(", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_chest_reward_is_opened_at_once_from_the_quest()
    {
        var popup = OpenQuests();
        var chest = Tile(popup, 133);
        // The last wait asks for RewardItems as well as an open window, so it ends once the
        // chest's contents are there.
        fixture.Shell.Driver.Until("the chest quest shows complete", () => chest.State == QuestWidget.EState.Complete, 120)
            .Do("tap collect", () => fixture.Tap(chest.collectRewardBtn!))
            .Until("the chest opens", () => ShopSteps.Window<PopupChestOpen>() is { IsOpened: true, RewardItems: not null }, 300);
        Assert.Single(fixture.Requests, r => r == "ConsumeQuest");
        Assert.DoesNotContain(fixture.Session.questManager.GetActiveQuests(), q => q.id == 133);
    }

    [Fact]
    public void A_card_reward_not_yet_earned_shows_its_card_information()
    {
        const ulong bunker = 702;
        // Swaps the upgrade quest's reward before the popup opens, so the tile is built with the
        // card. Its progress is still 0, which keeps the reward out of reach.
        fixture.Prepare(s => s.Quests[0].Conditional[1].RewardId = bunker);
        var popup = OpenQuests();
        var upgrade = Tile(popup, 138);
        Assert.Equal(PopupQuests.EQuestReward.card, upgrade.QuestData!.rewardData!.type);

        // Raises the popup's own callback with the quest's guid; showing information must not send
        // a collect request, as the last check confirms.
        fixture.Shell.Driver.Do("ask about the reward", () => popup.onShowRewardInfo!(upgrade.QuestData.guid))
            .Until("the card information is open", () => ShopSteps.Window<PopupCardInfo>() is { IsOpened: true }, 240);
        Assert.DoesNotContain("ConsumeQuest", fixture.Requests);
    }

    [Fact]
    public void Two_upgrades_advance_the_upgrade_quest_and_show_its_toasts()
    {
        var toasts = Lobby.QuestProgress;
        // The quests as the player last saw them.
        fixture.Session.prefsManager.activeQuests = fixture.Session.questManager.GetActiveQuests();
        var cards = fixture.Session.cardManager;
        // The two upgrades use different cards, index 0 here and index 1 below, so each draws on
        // its own 50 copies.
        Assert.True(cards.UpgradeCard(cards.GetCardsData()!.cards[0].staticId));
        fixture.Shell.Driver.Until("a toast shows", () => toasts.Shown == 1, 120);
        // Notifications that are not activated are filtered out, leaving the one on show. Its
        // quantity is 1, as progress went from 0 to 1.
        var toast = Assert.Single(ShopSteps.Window<QuestProgressView>()!.GetComponentsInChildren<Halvern.Economy.QuestProgressNotification>(), t => t.activated);
        Assert.Equal(1, toast.progressQuantity);
        Assert.True(cards.UpgradeCard(cards.GetCardsData()!.cards[1].staticId));
        // The second toast waits its turn behind the first, hence the larger limit. The toast may
        // already have gone when it is checked, so a deactivated one also counts as complete.
        fixture.Shell.Driver.Until("the second toast shows after the first", () => toasts.Shown == 2, 600)
            .Until("the quest is complete", () => toast.Completed || !toast.activated, 240);
        Assert.Equal(2, fixture.Session.questManager.GetActiveQuests().First(q => q.id == 138).progress);
    }

    [Fact]
    public void The_library_hook_advances_the_star_road_and_the_road_marks_done_active_and_next()
    {
        // The hook a finished match uses: 4 stars on the road's first quest.
        Assert.True(fixture.Library.ChangePlayer(s => QuestProgress.Count(s, fixture.Library.Rules!, QuestProgress.StarRoadStars, 4)));
        // The stars were counted directly in the library, so the session is stepped before the
        // popup is opened on them.
        fixture.Step(3);
        var popup = OpenQuests();
        var star = popup.activeWidgets.OfType<StarQuestWidget>().Single();
        // The tile must be Active before the tap is sent, and the road counts as open only when
        // its quest count has reached 12.
        fixture.Shell.Driver.Until("the star tile takes taps", () => star.State == QuestWidget.EState.Active, 120)
            .Do("open the star road", () => fixture.Tap(star.btnStarRoad!))
            .Until("the road is open", () => ShopSteps.Window<StarRoadView>() is { IsOpened: true } r && r.questCount == 12, 240)
            .Wait(5);
        var road = ShopSteps.Window<StarRoadView>()!;
        var tiles = road.activeWidgets.OfType<StarRoadQuestWidget>().ToArray();
        Assert.Equal(StarRoadQuestWidget.EStarRoadQuestState.active, tiles[0].questState);
        Assert.All(tiles.Skip(1), t => Assert.Equal(StarRoadQuestWidget.EStarRoadQuestState.next, t.questState));
        // The 4 stars counted above, against a total of 165. They do not finish the first quest,
        // so it stays active and the completed count is 0.
        Assert.Equal("4/165", road.StarCounterText);
        Assert.Equal(0, road.questCompleteCount);
        // Each tile shows the look of its state: only the quest under way says so.
        Assert.IsType<StarRoadQuestWidget.ActiveState>(tiles[0].CurrentState);
        Assert.NotEqual(string.Empty, tiles[0].stateText!.text);
        Assert.All(tiles.Skip(1), t => Assert.IsType<StarRoadQuestWidget.NextState>(t.CurrentState));
        Assert.Equal(string.Empty, tiles[1].stateText!.text);
        // Forces one waiting tile to completed, so its look can be compared with the active tile 0
        // and the untouched tile 2.
        tiles[1].SetState(StarRoadQuestWidget.EStarRoadQuestState.completed);
        Assert.IsType<StarRoadQuestWidget.CompletedState>(tiles[1].CurrentState);
        Assert.NotEqual(tiles[0].stateText!.text, tiles[1].stateText!.text);
        Assert.NotEqual(tiles[2].background!.color, tiles[1].background!.color);
    }

    [Fact]
    public void The_star_road_shows_one_card_information_at_a_time()
    {
        var session = fixture.Session;
        // Built directly rather than opened from the lobby, which gives the test access to
        // ShowCard and CardInfo.
        using var road = new StarRoadPresenter(PluginManager.instance!.gameInitialization!.viewManager, session.questManager, session.cardManager, session.playerManager, session.prefsManager);
        road.Present();
        fixture.Shell.Driver.Until("the road is open", () => road.View is { IsOpened: true }, 240);
        var cards = session.cardManager.GetCardsData()!.cards;
        road.ShowCard(cards[0].staticId);
        // Kept aside because the second ShowCard replaces CardInfo; the old presenter must have
        // stopped and a new one taken its place.
        var first = road.CardInfo!;
        Assert.True(first.IsPresenting);
        road.ShowCard(cards[1].staticId);
        Assert.False(first.IsPresenting);
        Assert.NotSame(first, road.CardInfo);
        Assert.True(road.CardInfo!.IsPresenting);
    }
}
