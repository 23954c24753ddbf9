/*
 * Shows the friends' ranking and passes button clicks and row taps on through callbacks. Setting
 * Leaderboard stores the entries and gives the list their count; the list then asks for each row's
 * content through the fill callback set in Awake.
 */
using Engine.Core;
using Engine.UI;
using Halvern.UI.Lobby.Leaderbord;

namespace Halvern.UI.Lobby.Community;

/// <summary>The community page: the friends' ranking with the social buttons.</summary>
public sealed class CommunityView : BasePage
{
    public const int Slots = 50;

    public LeaderboardList? list;
    public GameObject? nofriends;
    public Button? facebookBtn;
    public Button? inviteBtn;
    public Button? discordBtn;

    public Action? onFacebook;
    public Action? onInvite;
    public Action? onDiscord;
    public Action<string>? onPlayerSelected;

    private LeaderboardPlayer[] leaderboard = [];

    public LeaderboardPlayer[] Leaderboard
    {
        set
        {
            // Stored before the count is passed on, since the fill callback reads this array by
            // row. Null becomes an empty ranking.
            leaderboard = value ?? [];
            list?.SetEntryCount(leaderboard.Length);
            // A ranking of one row still shows the message.
            nofriends?.SetActive(leaderboard.Length < 2);
        }
    }

    /// <summary>True: the Facebook button shows and the invite button hides; false: the reverse.</summary>
    public bool FacebookVisible
    {
        set
        {
            facebookBtn?.gameObject.SetActive(value);
            inviteBtn?.gameObject.SetActive(!value);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        facebookBtn?.onClick.AddListener(() => onFacebook?.Invoke());
        inviteBtn?.onClick.AddListener(() => onInvite?.Invoke());
        discordBtn?.onClick.AddListener(() => onDiscord?.Invoke());
        if (list is not null)
        {
            list.takesInput = () => isFullScreen && Interactable;
            // Rows count from 0 and ranks from 1, so row 0 shows rank 1.
            list.fill = (widget, row) => widget.SetPlayerInfo(leaderboard[row], row + 1);
            list.onSelected = row => onPlayerSelected?.Invoke(leaderboard[row].name);
        }
    }
}
