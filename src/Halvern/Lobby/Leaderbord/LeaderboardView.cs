using Engine.UI;

namespace Halvern.UI.Lobby.Leaderbord;

/// <summary>The leaderboard page: the global ranking, last season's winner and the season countdown.</summary>
public sealed class LeaderboardView : BasePage
{
    public LeaderboardRows? list;
    public Text? seasonEnds;
    public Text? lastWinner;
    public Button? hallOfFameBtn;

    public Action? onHallOfFame;
    public Action<string>? onPlayerSelected;

    public LeaderboardPlayer[] Leaderboard
    {
        set => list?.SetEntries((value ?? []).Select(p => (p.name, p.medals, p.isPlayer)).ToArray());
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
        if (list is not null)
        {
            list.onSelected = name => onPlayerSelected?.Invoke(name);
        }
    }
}
