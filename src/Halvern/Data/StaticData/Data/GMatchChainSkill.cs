namespace Halvern.StaticData.Data;

/// <summary>A chain skill: the jump radius and the damage factor of each jump.</summary>
public sealed class GMatchChainSkill : EntityComponent
{
    public float radii;
    public List<GMatchChainTable> gMatchChainTable = new();
}
