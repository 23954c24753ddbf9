namespace Halvern.StaticData.Data;

/// <summary>A row of a static-data record.</summary>
public sealed class GQuestReward
{
    public int amount;
    public ulong item;
}
