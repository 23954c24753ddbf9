namespace Halvern;

/// <summary>One row of the leaderboard.</summary>
[Serializable]
public sealed class LeaderboardPlayer
{
    public string name = string.Empty;
    public int medals;
    public int level;
    public bool isPlayer;
}
