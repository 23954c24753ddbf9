namespace Halvern.Manager;

/// <summary>
/// One game's quest side: the live quest managers' handlers of the library's quest changes and consume answers, which
/// arrive through static entry points.
/// </summary>
public sealed class QuestManagerState
{
    internal Action<string, string, string, uint>? onQuestChanged;
    internal Action<string>? onConsumeQuestResult;
}
