namespace Halvern.StaticData.Data;

/// <summary>One player level.</summary>
public sealed class GMatchPlayerLevel : EntityComponent
{
    /// <summary>The side tower at this level.</summary>
    public ulong secondTower;
}
