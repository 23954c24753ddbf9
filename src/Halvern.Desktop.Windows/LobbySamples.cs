/*
 * Makes up leaderboard and hall-of-fame rows by formula from the row index, so repeated calls give
 * the same figures, already ordered from most medals to fewest.
 */
using Halvern.UI.Lobby.Leaderbord;

namespace Halvern.Desktop.Windows;

/// <summary>Fixed sample rows for the lobby's ranked lists shown alone.</summary>
public static class LobbySamples
{
    /// <summary>
    /// Rows(12) runs from 2400 medals at level 12 down to 970 at level 7. The player is the fifth
    /// row, so a count below five yields a list without one.
    /// </summary>
    public static LeaderboardPlayer[] Rows(int count) =>
        Enumerable.Range(0, count).Select(i => new LeaderboardPlayer { name = "Player " + (i + 1), medals = 2400 - (i * 130), level = 12 - (i / 2), isPlayer = i == 4 }).ToArray();

    public static HallOfFameEntry[] Winners() =>
        Enumerable.Range(0, 4).Select(i => new HallOfFameEntry { id = (ulong)(i + 1), name = "Champion " + (i + 1), medals = 3200 - (i * 90) }).ToArray();

    public static void FillLeaderboard(LeaderboardView view)
    {
        view.Leaderboard = Rows(12);
        view.SeasonEnd = new DateTime(2027, 1, 10, 12, 0, 0, DateTimeKind.Utc);
        view.SetLastSeasonWinner("Champion 1", 3200);
    }
}
