namespace Halvern.StaticData.Data;

/// <summary>Marks a side or practice tower.</summary>
public sealed class GMatchTower : EntityComponent
{
}
