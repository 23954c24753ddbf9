/*
 * Pairs window types with the methods that build their layouts. Create starts from a new
 * WindowLayoutTable on every call and fills it through one chain of Add calls, so this class holds
 * no state between calls. In each row the type argument names the window and the argument is a
 * method group, handed over without being called here. Many rows use the Build method of a class
 * named after the window, but the rows served by LobbyPopupLayouts and PopupTooltipLayouts pick
 * one method out of a shared class, so find a builder through its row and not by guessing its
 * name.
 */
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>
/// The one table of the game's window layouts: one row per window type, its builder in a file beside the window. The
/// game registers it with the scene system at start, so the view manager finds every window by its scene name.
/// </summary>
public static class WindowLayouts
{
    /// <summary>
    /// A new window needs its own row in this chain, with the window type and its builder changed
    /// together when either is renamed. Names can mislead: LobbyQuestionPopup is built by Query,
    /// and PopupSeasonEnd, from UI.Season, by a method of a class in UI.Lobby. MessagePopup and
    /// PopupMessage are different windows with separate rows, as are LobbyNamePopup and PopupName.
    /// The partly qualified names are resolved outward from Halvern.Windows, so moving this class
    /// to another namespace can change or break what they refer to.
    /// </summary>
    public static WindowLayoutTable Create() => new WindowLayoutTable()
        .Add<LoadingScreen>(LoadingScreenLayout.Build)
        .Add<UI.Chest.PopupChestOpen>(UI.Chest.PopupChestOpenLayout.Build)
        .Add<UI.Chest.PopupRewardNewCard>(UI.Chest.PopupRewardNewCardLayout.Build)
        .Add<UI.Chest.PopupChestInfo>(UI.Chest.PopupChestInfoLayout.Build)
        .Add<MessagePopup>(MessagePopupLayout.Build)
        .Add<ConsentPopup>(ConsentPopupLayout.Build)
        .Add<Tutorial.TutorialPlaceholder>(Tutorial.TutorialPlaceholderLayout.Build)
        .Add<UI.Lobby.LobbyWindow>(UI.Lobby.LobbyWindowLayout.Build)
        .Add<UI.Lobby.Main.BattleView>(UI.Lobby.Main.BattleViewLayout.Build)
        .Add<UI.Lobby.Deck.BattleDeck>(UI.Lobby.Deck.BattleDeckLayout.Build)
        .Add<UI.Lobby.Community.CommunityView>(UI.Lobby.Community.CommunityViewLayout.Build)
        .Add<UI.Lobby.Leaderbord.LeaderboardView>(UI.Lobby.Leaderbord.LeaderboardViewLayout.Build)
        .Add<UI.Lobby.Leaderbord.PopupHallOfFame>(UI.Lobby.LobbyPopupLayouts.HallOfFame)
        .Add<Economy.ShopView>(Economy.ShopViewLayout.Build)
        .Add<Economy.PopupBuyItem>(Economy.PopupBuyItemLayout.Build)
        .Add<UI.Lobby.LobbyNoticePopup>(UI.Lobby.LobbyPopupLayouts.Notice)
        .Add<UI.Lobby.LobbyQuestionPopup>(UI.Lobby.LobbyPopupLayouts.Query)
        .Add<UI.Lobby.LobbyNamePopup>(UI.Lobby.LobbyPopupLayouts.Name)
        .Add<UI.Lobby.PopupTraining>(UI.Lobby.LobbyPopupLayouts.Training)
        .Add<UI.Season.PopupSeasonEnd>(UI.Lobby.LobbyPopupLayouts.SeasonEnd)
        .Add<UI.Season.PopupSeasonInfo>(UI.Lobby.LobbyPopupLayouts.SeasonInfo)
        .Add<UI.Season.PopupSeasonPromotion>(UI.Lobby.LobbyPopupLayouts.SeasonPromotion)
        .Add<NetworkInfo>(NetworkInfoLayout.Build)
        .Add<PopupTooltipText>(PopupTooltipLayouts.BuildText)
        .Add<PopupTooltipDeck>(PopupTooltipLayouts.BuildDeck)
        .Add<PopupName>(PopupNameLayout.Build)
        .Add<MatchUi.MatchCountdownWindow>(MatchUi.MatchCountdownWindowLayout.Build)
        .Add<UI.Match.MatchWindow>(UI.Match.MatchWindowLayout.Build)
        .Add<UI.Match.MatchResultWindow>(UI.Match.MatchResultWindowLayout.Build)
        .Add<UI.Match.MatchUnitsView>(UI.Match.MatchUnitsViewLayout.Build)
        .Add<UI.Match.MatchChatWindow>(UI.Match.MatchChatWindowLayout.Build)
        .Add<PopupCardInfo>(PopupCardInfoLayout.Build)
        .Add<PopupCardUpgrade>(PopupCardUpgradeLayout.Build)
        .Add<PopupMessage>(PopupMessageLayout.Build)
        .Add<PopupQueryMessage>(PopupQueryMessageLayout.Build)
        .Add<PopupRating>(PopupRatingLayout.Build)
        .Add<PopupReward>(PopupRewardLayout.Build)
        .Add<PopupLoading>(PopupLoadingLayout.Build)
        .Add<PopupFeedback>(PopupFeedbackLayout.Build)
        .Add<PopupHint>(PopupHintLayout.Build)
        .Add<PopupNewHero>(PopupNewHeroLayout.Build)
        .Add<QuestProgressView>(QuestProgressViewLayout.Build)
        .Add<PopupOptions>(PopupOptionsLayout.Build)
        .Add<PopupLanguage>(PopupLanguageLayout.Build)
        .Add<PopupPrivacy>(PopupPrivacyLayout.Build)
        .Add<PopupRestoreAccount>(PopupRestoreAccountLayout.Build)
        .Add<PopupSecureAccount>(PopupSecureAccountLayout.Build)
        .Add<LoginWindow>(LoginWindowLayout.Build)
        .Add<PopupLeagueInfo>(PopupLeagueInfoLayout.Build)
        .Add<PopupPromotion>(PopupPromotionLayout.Build)
        .Add<PopupLevelUp>(PopupLevelUpLayout.Build)
        .Add<UI.Lobby.PopupHeroSelection>(UI.Lobby.PopupHeroSelectionLayout.Build);
}
