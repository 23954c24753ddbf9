namespace Halvern.FTUE;

/// <summary>One game's tutorial steps waited for, behind <see cref="FTUEManager"/>: each step's continuation, run once.</summary>
public sealed class FTUEManagerState
{
    internal readonly Dictionary<string, Action> callbacks = new(StringComparer.Ordinal);
}
