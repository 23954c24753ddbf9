namespace Halvern.Offline.State;

/// <summary>A league match that has started and not yet been paid: what settles it as left should the game close mid-match.</summary>
public sealed class OpenMatchState
{
    public ulong MatchId { get; set; }

    /// <summary>The medal change of a loss in that match (0 in the tutorial league).</summary>
    public int LossMedals { get; set; }
}
