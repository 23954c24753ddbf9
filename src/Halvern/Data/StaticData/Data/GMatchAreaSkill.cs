namespace Halvern.StaticData.Data;

/// <summary>Marks an area skill and gives its radius.</summary>
public sealed class GMatchAreaSkill : EntityComponent
{
    public float radii;
}
