namespace Halvern.Manager;

/// <summary>The leaderboard, the hall of fame and the season end.</summary>
public interface ILeaderboardManager
{
    void GetLeaderboard(Action<LeaderboardPlayer[]> result);

    void GetHallOfFame(Action<HallOfFameEntry[]> result);

    ulong GetSeasonEnd();

    void StopListeningSeasonChange(Action callback);

    void ListenSeasonChange(Action callback);
}
