using Halvern.FTUE;
using Halvern.Match;

namespace Halvern.Manager;

/// <summary>One game's rating side, behind <see cref="RattingManager"/>: the win streak and the last result counted.</summary>
public sealed class RattingManagerState
{
    internal int victoryCount;
    internal MatchResultData? lastMatchResult;

    /// <summary>Whether the tutorial is done (tests replace it).</summary>
    internal Func<bool> isFtueCompleted = FTUEManager.IsFtueCompleted;
}
