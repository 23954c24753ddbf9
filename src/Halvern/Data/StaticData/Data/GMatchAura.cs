namespace Halvern.StaticData.Data;

/// <summary>An aura: its radius and the buffs it lays on targets in range.</summary>
public sealed class GMatchAura : EntityComponent
{
    public string assetId = string.Empty;
    public float useRange;
    public float updateTime;
    public List<BuffObj> Buffs = new();
    public List<GMatchTargetTable> gMatchTargetTable = new();
}
