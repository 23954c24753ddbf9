/*
 * Shows the global ranking page and keeps its data apart from its widgets. Awake connects the
 * list's callbacks to the page; assigning Leaderboard then stores the entries, tells the list how
 * many there are and hides the loading mark. The season's end and last winner are remembered as
 * well as shown, because ShowTexts rebuilds both lines whenever the language changes.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Halvern.Windows;
using Kestrune.Localisation;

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
            // Stored before the count is announced, since the list's callbacks index this array;
            // null counts as an empty ranking.
            leaderboard = value ?? [];
            list?.SetEntryCount(leaderboard.Length);
            loading?.SetActive(false);
        }
    }

    /// <summary>
    /// Null until a season end is given, and ShowTexts leaves the countdown label untouched while
    /// it is.
    /// </summary>
    private DateTime? seasonEnd;
    private string winnerName = string.Empty;
    private int winnerMedals;

    /// <summary>The end of the season (UTC), shown under the title.</summary>
    public DateTime SeasonEnd
    {
        set
        {
            seasonEnd = value;
            ShowTexts();
        }
    }

    public void SetLastSeasonWinner(string name, int medals)
    {
        winnerName = name ?? string.Empty;
        winnerMedals = medals;
        ShowTexts();
    }

    // Also after a change of language.
    private void ShowTexts()
    {
        if (seasonEnds is not null && seasonEnd is { } end)
        {
            seasonEnds.text = WindowParts.Gui("ranks_season_ends").Format(end.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture));
        }
        if (lastWinner is not null)
        {
            lastWinner.text = winnerName.Length == 0 ? string.Empty : WindowParts.Gui("ranks_last_winner").Format(winnerName, Engine.Text.DisplayNumbers.Grouped(winnerMedals));
        }
    }

    protected override void OnDestroy()
    {
        // The event is static and would otherwise keep the destroyed page reachable and go on
        // calling it.
        Localisation.OnLanguageChange -= ShowTexts;
        base.OnDestroy();
    }

    protected override void Awake()
    {
        base.Awake();
        Localisation.OnLanguageChange += ShowTexts;
        hallOfFameBtn?.onClick.AddListener(() => onHallOfFame?.Invoke());
        loading?.SetActive(true);
        if (list is not null)
        {
            list.takesInput = () => isFullScreen && Interactable;
            // Reads the field at each call, so a newly assigned ranking needs no rewiring. Rows
            // count from 0 and ranks from 1: row 0 shows rank 1.
            list.fill = (widget, row) => widget.SetPlayerInfo(leaderboard[row], row + 1);
            list.onSelected = row => onPlayerSelected?.Invoke(leaderboard[row].name);
        }
    }
}
