namespace Halvern.StaticData.Data;

/// <summary>Marks a support object (spring, drone).</summary>
public sealed class GMatchSupport : EntityComponent
{
}
