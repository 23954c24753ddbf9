/*
 * Maps each listed window type to an action that registers a sample presenter for it, so that a
 * window can be shown with made-up or sample-player data. RegisterAll walks the table and hands
 * every row the same SampleData; a row then gives FakeUtility a factory, not a finished presenter.
 * Sample texts, times and figures are therefore worked out when a factory or its fill callback
 * runs, by which time the host, the offline library and the localisation tables must be ready.
 * ViewTypes reads the same table without registering anything.
 */
using Halvern.Economy;
using Halvern.UI.Lobby.Shop;
using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Community;
using Halvern.UI.Lobby.Deck;
using Halvern.UI.Lobby.Leaderbord;
using Halvern.UI.Lobby.Main;
using Halvern.UI.Presenter;
using Halvern.UI.Season;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>
/// The one table of test presenters, by window type: every window with a layout can be shown alone with
/// <c>--present NAME</c>. A new window adds its row here; a test checks that every layout has one.
/// </summary>
public static class TestPresenters
{
    /// <summary>
    /// The type stands in a row both as typeof, which ViewTypes reports, and as the type argument,
    /// which the registration uses. The compiler does not compare the two, so a copied row with
    /// only one of them changed would list one window and register another. Building the table only
    /// creates delegates: no presenter is made and no game data is read until later. A row that
    /// needs the sample player or library passes data on to its presenter; the others ignore it,
    /// even where the parameter is named data.
    /// </summary>
    private static readonly (Type ViewType, Action<SampleData> Register)[] Table =
    [
        (typeof(SampleWindow), data => FakeUtility.RegisterPresenter<SampleWindow>(() => new SampleWindowTestPresenter(data))),
        (typeof(PopupSample), data => FakeUtility.RegisterPresenter<PopupSample>(() => new PopupSampleTestPresenter(data))),
        (typeof(LoadingScreen), _ => FakeUtility.RegisterPresenter<LoadingScreen>(() => new LoadingScreenTestPresenter())),
        (typeof(MessagePopup), data => FakeUtility.RegisterPresenter<MessagePopup>(() => new MessagePopupTestPresenter(data))),
        (typeof(ConsentPopup), _ => FakeUtility.RegisterPresenter<ConsentPopup>(() => new ConsentPopupTestPresenter())),
        (typeof(Halvern.UI.FTUE.FtueMatchView), _ => FakeUtility.RegisterPresenter<Halvern.UI.FTUE.FtueMatchView>(() => new FtueMatchViewTestPresenter())),
        (typeof(Halvern.UI.FTUE.FtueDialogs), _ => FakeUtility.RegisterPresenter<Halvern.UI.FTUE.FtueDialogs>(() => new FtueDialogsTestPresenter())),
        (typeof(Halvern.UI.FTUE.UIHighlighter), _ => FakeUtility.RegisterPresenter<Halvern.UI.FTUE.UIHighlighter>(() => new UIHighlighterTestPresenter())),
        (typeof(LobbyWindow), data => FakeUtility.RegisterPresenter<LobbyWindow>(() => new LobbyWindowTestPresenter(data))),
        (typeof(BattleView), data => FakeUtility.RegisterPresenter<BattleView>(() => new LobbyPageTestPresenter<BattleView>(v => v.LeagueName = Kestrune.Localisation.Localisation.GetLocaleText("item", "bellows_forge_name", "text")))),
        (typeof(BattleDeck), data => FakeUtility.RegisterPresenter<BattleDeck>(() => new BattleDeckTestPresenter(data))),
        (typeof(PopupHeroSelection), data => FakeUtility.RegisterPresenter<PopupHeroSelection>(() => new PopupHeroSelectionTestPresenter(data))),
        (typeof(CommunityView), data => FakeUtility.RegisterPresenter<CommunityView>(() => new LobbyPageTestPresenter<CommunityView>(v => { v.Leaderboard = LobbySamples.Rows(3); v.FacebookVisible = true; }))),
        (typeof(LeaderboardView), data => FakeUtility.RegisterPresenter<LeaderboardView>(() => new LobbyPageTestPresenter<LeaderboardView>(LobbySamples.FillLeaderboard))),
        (typeof(ShopView), data => FakeUtility.RegisterPresenter<ShopView>(() => new LobbyPageTestPresenter<ShopView>(ShopViewSamples.Fill))),
        (typeof(ShopFtueView), data => FakeUtility.RegisterPresenter<ShopFtueView>(() => new LobbyPageTestPresenter<ShopFtueView>(null))),
        (typeof(PopupBuyCard), data => FakeUtility.RegisterPresenter<PopupBuyCard>(() => new PopupBuyCardTestPresenter())),
        (typeof(PopupBuyGold), data => FakeUtility.RegisterPresenter<PopupBuyGold>(() => new PopupBuyGoldTestPresenter())),
        (typeof(PopupBuyHero), data => FakeUtility.RegisterPresenter<PopupBuyHero>(() => new PopupBuyHeroTestPresenter())),
        (typeof(PopupSpecialOffer), data => FakeUtility.RegisterPresenter<PopupSpecialOffer>(() => new PopupSpecialOfferTestPresenter())),
        (typeof(Halvern.UI.Quest.PopupQuests), data => FakeUtility.RegisterPresenter<Halvern.UI.Quest.PopupQuests>(() => new PopupQuestsTestPresenter())),
        (typeof(Halvern.UI.Quest.StarRoadView), data => FakeUtility.RegisterPresenter<Halvern.UI.Quest.StarRoadView>(() => new StarRoadViewTestPresenter())),
        (typeof(PopupHallOfFame), data => FakeUtility.RegisterPresenter<PopupHallOfFame>(() => new LobbyPopupTestPresenter<PopupHallOfFame>(WindowParts.Gui("ranks_hall_of_fame").Text, string.Empty, v => v.HallOfFame = LobbySamples.Winners()))),
        (typeof(LobbyNoticePopup), data => FakeUtility.RegisterPresenter<LobbyNoticePopup>(() => new LobbyPopupTestPresenter<LobbyNoticePopup>(Kestrune.Localisation.Localisation.GetLocaleText("gui", "mail_title", "text"), data.SampleLine()))),
        (typeof(LobbyQuestionPopup), data => FakeUtility.RegisterPresenter<LobbyQuestionPopup>(() => new LobbyPopupTestPresenter<LobbyQuestionPopup>(string.Empty, Kestrune.Localisation.Localisation.GetLocaleText("gui", "lobby_chest_full_play", "text")))),
        (typeof(PopupTraining), data => FakeUtility.RegisterPresenter<PopupTraining>(() => new LobbyPopupTestPresenter<PopupTraining>(WindowParts.Gui("training_title").Text, WindowParts.Gui("training_message").Text, v =>
        {
            // Taken from the real training presenter rather than written out again, so a change to
            // its labels shows here too.
            v.DifficultyLabels = TrainingPresenter.DifficultyLabels;
            v.SetDefault(1);
        }))),
        (typeof(PopupSeasonEnd), data => FakeUtility.RegisterPresenter<PopupSeasonEnd>(() => new LobbyPopupTestPresenter<PopupSeasonEnd>(WindowParts.Gui("season_end_title").Text, string.Empty, v =>
        {
            // A season of the first season league ended 180 medals into it; the reset takes it back to the league's start.
            var reset = SampleLeagues.SeasonMedals();
            // SeasonMedals raises a negative threshold to 0 before converting it to uint, so this
            // sum starts from a sensible figure. If the first season league opened at 4000 medals,
            // the popup would get 4180 as the highest count and 4000 after the reset.
            v.HighestMedal = reset + 180;
            v.ResetMedal = reset;
            // Counted from the game's server clock at the moment the popup is filled, so the time
            // left starts at 28 days whatever the date.
            v.SeasonEnd = Halvern.Manager.PluginManager.ServerTime.AddDays(28);
            // Uses the same figure as HighestMedal, so the league pictures and names match the
            // number shown. Given a medal count, Dress does not call SeasonMedals, which is what
            // initialises the league registry when it is empty; the call at the top of this
            // callback has already done that, so it must stay ahead of this one. For this popup
            // Dress also sets the chest's league and division names, but only when both an entry
            // and a division are found.
            SampleLeagues.Dress(v, reset + 180);
        }))),
        (typeof(PopupSeasonInfo), data => FakeUtility.RegisterPresenter<PopupSeasonInfo>(() => new LobbyPopupTestPresenter<PopupSeasonInfo>(WindowParts.Gui("seasons_title").Text, WindowParts.Gui("seasons_message").Text, v =>
        {
            // A fixed 20 days from the server clock, set here because Dress supplies only the
            // league's look and names, not a date.
            v.SeasonEnd = Halvern.Manager.PluginManager.ServerTime.AddDays(20);
            // Without a medal count Dress asks SeasonMedals itself, which initialises an empty
            // league registry and picks the season league with the lowest threshold. It needs a
            // current host, since it opens the league map and the icons from that host's read-only
            // folder. This popup type has no case of its own in Dress, so it gets just what
            // SeasonLeagueEntries.Show applies.
            SampleLeagues.Dress(v);
        }))),
        (typeof(PopupSeasonPromotion), data => FakeUtility.RegisterPresenter<PopupSeasonPromotion>(() => new LobbyPopupTestPresenter<PopupSeasonPromotion>(WindowParts.Gui("season_promoted_title").Text, string.Empty, v =>
        {
            v.SeasonEnd = Halvern.Manager.PluginManager.ServerTime.AddDays(20);
            // The promotion popup has its own case in Dress: besides the shared league entry it
            // receives DivisionNameId, which stays untouched when no division is found for the
            // league.
            SampleLeagues.Dress(v);
        }))),
        (typeof(Halvern.UI.Match.MatchIntroWindow), _ => FakeUtility.RegisterPresenter<Halvern.UI.Match.MatchIntroWindow>(() => new MatchIntroWindowTestPresenter())),
        (typeof(Halvern.UI.Match.MatchWindow), _ => FakeUtility.RegisterPresenter<Halvern.UI.Match.MatchWindow>(() => new MatchWindowTestPresenter())),
        (typeof(Halvern.UI.Match.MatchResultWindow), _ => FakeUtility.RegisterPresenter<Halvern.UI.Match.MatchResultWindow>(() => new MatchResultWindowTestPresenter())),
        (typeof(Halvern.UI.Match.MatchUnitsView), _ => FakeUtility.RegisterPresenter<Halvern.UI.Match.MatchUnitsView>(() => new MatchUnitsViewTestPresenter())),
        (typeof(Halvern.UI.Match.MatchChatWindow), _ => FakeUtility.RegisterPresenter<Halvern.UI.Match.MatchChatWindow>(() => new MatchChatWindowTestPresenter())),
        (typeof(PopupCardInfo), data => FakeUtility.RegisterPresenter<PopupCardInfo>(() => new PopupCardInfoTestPresenter(data))),
        (typeof(WidgetSampleWindow), _ => FakeUtility.RegisterPresenter<WidgetSampleWindow>(() => new WidgetSampleTestPresenter())),
        (typeof(Halvern.UI.Chest.PopupChestOpen), _ => FakeUtility.RegisterPresenter<Halvern.UI.Chest.PopupChestOpen>(() => new PopupChestOpenTestPresenter())),
        (typeof(Halvern.UI.Chest.PopupChestInfo), _ => FakeUtility.RegisterPresenter<Halvern.UI.Chest.PopupChestInfo>(() => new PopupChestInfoTestPresenter())),
        (typeof(Halvern.UI.Chest.PopupRewardNewCard), _ => FakeUtility.RegisterPresenter<Halvern.UI.Chest.PopupRewardNewCard>(() => new PopupRewardNewCardTestPresenter())),
        (typeof(Halvern.UI.Chest.PopupRewardSequence), _ => FakeUtility.RegisterPresenter<Halvern.UI.Chest.PopupRewardSequence>(() => new PopupRewardSequenceTestPresenter())),
        (typeof(NetworkInfo), _ => FakeUtility.RegisterPresenter<NetworkInfo>(() => new NetworkInfoTestPresenter())),
        (typeof(PopupTooltipText), _ => FakeUtility.RegisterPresenter<PopupTooltipText>(() => new PopupTooltipTextTestPresenter())),
        (typeof(PopupTooltipDeck), _ => FakeUtility.RegisterPresenter<PopupTooltipDeck>(() => new PopupTooltipDeckTestPresenter())),
        (typeof(PopupName), _ => FakeUtility.RegisterPresenter<PopupName>(() => new PopupNameTestPresenter())),
        (typeof(PopupCardUpgrade), data => FakeUtility.RegisterPresenter<PopupCardUpgrade>(() => new PopupCardUpgradeTestPresenter(data))),
        (typeof(PopupMessage), data => FakeUtility.RegisterPresenter<PopupMessage>(() => new PopupMessageTestPresenter(data))),
        (typeof(PopupQueryMessage), _ => FakeUtility.RegisterPresenter<PopupQueryMessage>(() => new PopupQueryMessageTestPresenter())),
        (typeof(PopupRating), _ => FakeUtility.RegisterPresenter<PopupRating>(() => new PopupRatingTestPresenter())),
        (typeof(PopupReward), _ => FakeUtility.RegisterPresenter<PopupReward>(() => new PopupRewardTestPresenter())),
        (typeof(PopupLoading), _ => FakeUtility.RegisterPresenter<PopupLoading>(() => new PopupLoadingTestPresenter())),
        (typeof(PopupFeedback), _ => FakeUtility.RegisterPresenter<PopupFeedback>(() => new PopupFeedbackTestPresenter())),
        (typeof(PopupHint), _ => FakeUtility.RegisterPresenter<PopupHint>(() => new PopupHintTestPresenter())),
        (typeof(PopupNewHero), data => FakeUtility.RegisterPresenter<PopupNewHero>(() => new PopupNewHeroTestPresenter(data))),
        (typeof(QuestProgressView), _ => FakeUtility.RegisterPresenter<QuestProgressView>(() => new QuestProgressViewTestPresenter())),
        (typeof(PopupOptions), _ => FakeUtility.RegisterPresenter<PopupOptions>(() => new PopupOptionsTestPresenter())),
        (typeof(PopupLanguage), _ => FakeUtility.RegisterPresenter<PopupLanguage>(() => new PopupLanguageTestPresenter())),
        (typeof(PopupPrivacy), _ => FakeUtility.RegisterPresenter<PopupPrivacy>(() => new PopupPrivacyTestPresenter())),
        (typeof(PopupRestoreAccount), _ => FakeUtility.RegisterPresenter<PopupRestoreAccount>(() => new PopupRestoreAccountTestPresenter())),
        (typeof(PopupSecureAccount), _ => FakeUtility.RegisterPresenter<PopupSecureAccount>(() => new PopupSecureAccountTestPresenter())),
        (typeof(LoginWindow), _ => FakeUtility.RegisterPresenter<LoginWindow>(() => new LoginWindowTestPresenter())),
        (typeof(PopupLeagueInfo), data => FakeUtility.RegisterPresenter<PopupLeagueInfo>(() => new PopupLeagueInfoTestPresenter(data))),
        (typeof(PopupPromotion), data => FakeUtility.RegisterPresenter<PopupPromotion>(() => new PopupPromotionTestPresenter(data))),
        (typeof(PopupLevelUp), data => FakeUtility.RegisterPresenter<PopupLevelUp>(() => new PopupLevelUpTestPresenter(data))),
        (typeof(PopupPlayerProfil), data => FakeUtility.RegisterPresenter<PopupPlayerProfil>(() => new PopupPlayerProfilTestPresenter(data))),
        (typeof(PopupWebView), _ => FakeUtility.RegisterPresenter<PopupWebView>(() => new PopupWebViewTestPresenter())),
        (typeof(PopupTooltipStats), data => FakeUtility.RegisterPresenter<PopupTooltipStats>(() => new PopupTooltipStatsTestPresenter(data))),
    ];

    /// <summary>The window types that have a test presenter.</summary>
    public static IEnumerable<Type> ViewTypes => Table.Select(row => row.ViewType);

    /// <summary>Registers every test presenter with the harness of the running host.</summary>
    public static void RegisterAll(SampleData data)
    {
        // Checked before the loop because the rows merely capture the value: a null would
        // otherwise surface much later, when some window's presenter first used it, with part of
        // the table already registered.
        ArgumentNullException.ThrowIfNull(data);
        // The captured data is read again each time a factory makes a presenter, so the caller
        // must not dispose it while these windows can still be opened: disposing ends the offline
        // library and deletes its folder.
        foreach (var row in Table)
        {
            // For SampleWindow this stores a factory; when the harness calls it, a
            // SampleWindowTestPresenter is made over data, and its Setup fills the line from
            // data.SampleLine().
            row.Register(data);
        }
    }
}
