namespace Halvern.StaticData.Data;

/// <summary>A buff: its visual, life time and level and target scaling.</summary>
public sealed class GMatchBuff : EntityComponent
{
    public string assetId = string.Empty;
    public float lifeTime;
    public List<LevelModifier> levelModifier = new();
    public List<TargetModifier> targetModifier = new();
}
