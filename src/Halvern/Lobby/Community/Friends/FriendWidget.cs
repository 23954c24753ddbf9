using Engine.UI;
using Kestrune.Pool;

namespace Halvern.UI.Lobby.Community.Friends;

/// <summary>A friend's row: name, clan, rank, medals, level and picture. No page shows friends yet.</summary>
public sealed class FriendWidget : SimplePoolableUIObject
{
    public Text? userName;
    public Text? clanName;
    public Text? rank;
    public Text? medals;
    public Text? level;
    public Image? picture;
}
