using Engine.UI;
using Halvern.UI.Lobby.Leaderbord;

namespace Halvern.UI.Lobby.Community;

/// <summary>The community page: the friends' ranking with the social buttons.</summary>
public sealed class CommunityView : BasePage
{
    public LeaderboardRows? list;
    public Button? facebookBtn;
    public Button? inviteBtn;

    public Action? onFacebook;
    public Action? onInvite;
    public Action<string>? onPlayerSelected;

    public LeaderboardPlayer[] Leaderboard
    {
        set => list?.SetEntries((value ?? []).Select(p => (p.name, p.medals, p.isPlayer)).ToArray());
    }

    public bool FacebookVisible
    {
        set => facebookBtn?.gameObject.SetActive(value);
    }

    protected override void Awake()
    {
        base.Awake();
        facebookBtn?.onClick.AddListener(() => onFacebook?.Invoke());
        inviteBtn?.onClick.AddListener(() => onInvite?.Invoke());
        if (list is not null)
        {
            list.onSelected = name => onPlayerSelected?.Invoke(name);
        }
    }
}
