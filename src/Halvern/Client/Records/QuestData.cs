/*
 * Carries one quest's values inside the arrays of QuestList and LinearQuestCycle.
 */
namespace Halvern;

/// <summary>One quest instance.</summary>
[Serializable]
public sealed class QuestData
{
    public string guid = string.Empty;
    public ulong id;
    public int progress;
    public ulong rewardid;
    public int rewardcount;
    /// <summary>
    /// Starts as epoch_time 0, not null.
    /// </summary>
    public TimeData time = new();
}
