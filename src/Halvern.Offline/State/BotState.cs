namespace Halvern.Offline.State;

/// <summary>A computer player of the leaderboard.</summary>
public sealed class BotState
{
    public string Name { get; set; } = string.Empty;

    public uint Medals { get; set; }

    public uint SeasonBest { get; set; }

    public int Level { get; set; }
}
