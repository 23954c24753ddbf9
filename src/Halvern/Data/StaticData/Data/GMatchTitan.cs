namespace Halvern.StaticData.Data;

/// <summary>Marks a hero body.</summary>
public sealed class GMatchTitan : EntityComponent
{
}
