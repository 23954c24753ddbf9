namespace Halvern.UI.Lobby;

/// <summary>
/// The plain popup the lobby shows where the economy's and the account's own windows have not arrived yet: a title,
/// a text and a button that closes it.
/// </summary>
public sealed class LobbyNoticePopup : InfoPopup
{
}
