using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>
/// The one table of the game's window layouts: one row per window type, its builder in a file beside the window. The
/// game registers it with the scene system at start, so the view manager finds every window by its scene name.
/// </summary>
public static class WindowLayouts
{
    public static WindowLayoutTable Create() => new WindowLayoutTable()
        .Add<LoadingScreen>(LoadingScreenLayout.Build)
        .Add<MessagePopup>(MessagePopupLayout.Build)
        .Add<ConsentPopup>(ConsentPopupLayout.Build)
        .Add<Tutorial.TutorialPlaceholder>(Tutorial.TutorialPlaceholderLayout.Build)
        .Add<Lobby.LobbyWindow>(Lobby.LobbyWindowLayout.Build)
        .Add<NetworkInfo>(NetworkInfoLayout.Build)
        .Add<PopupTooltipText>(PopupTooltipLayouts.BuildText)
        .Add<PopupTooltipDeck>(PopupTooltipLayouts.BuildDeck)
        .Add<PopupName>(PopupNameLayout.Build)
        .Add<MatchUi.MatchCountdownWindow>(MatchUi.MatchCountdownWindowLayout.Build)
        .Add<UI.Match.MatchWindow>(UI.Match.MatchWindowLayout.Build)
        .Add<UI.Match.MatchResultWindow>(UI.Match.MatchResultWindowLayout.Build)
        .Add<UI.Match.MatchUnitsView>(UI.Match.MatchUnitsViewLayout.Build)
        .Add<UI.Match.MatchChatWindow>(UI.Match.MatchChatWindowLayout.Build)
        .Add<PopupCardInfo>(PopupCardInfoLayout.Build);
}
