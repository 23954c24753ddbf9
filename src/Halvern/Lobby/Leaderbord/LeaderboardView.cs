using Engine.Core;
using Engine.UI;

namespace Halvern.UI.Lobby.Leaderbord;

/// <summary>The leaderboard page: the global ranking, last season's winner and the season countdown.</summary>
public sealed class LeaderboardView : BasePage
{
    public const int Slots = 100;

    public LeaderboardList? list;
    public GameObject? loading;
    public Text? seasonEnds;
    public Text? lastWinner;
    public Button? hallOfFameBtn;

    public Action? onHallOfFame;
    public Action<string>? onPlayerSelected;

    private LeaderboardPlayer[] leaderboard = [];

    public LeaderboardPlayer[] Leaderboard
    {
        set
        {
            leaderboard = value ?? [];
            list?.SetEntryCount(leaderboard.Length);
            loading?.SetActive(false);
        }
    }

    public string SeasonEnds
    {
        set
        {
            if (seasonEnds is not null)
            {
                seasonEnds.text = value;
            }
        }
    }

    public void SetLastSeasonWinner(string name, int medals)
    {
        if (lastWinner is not null)
        {
            lastWinner.text = string.IsNullOrEmpty(name) ? string.Empty : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Last season: {name} ({medals} medals)");
        }
    }

    protected override void Awake()
    {
        base.Awake();
        hallOfFameBtn?.onClick.AddListener(() => onHallOfFame?.Invoke());
        loading?.SetActive(true);
        if (list is not null)
        {
            list.takesInput = () => isFullScreen && Interactable;
            list.fill = (widget, row) => widget.SetPlayerInfo(leaderboard[row], row + 1);
            list.onSelected = row => onPlayerSelected?.Invoke(leaderboard[row].name);
        }
    }
}
