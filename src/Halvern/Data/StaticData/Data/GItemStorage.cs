namespace Halvern.StaticData.Data;

/// <summary>Marks an item kept in the player's storage.</summary>
public sealed class GItemStorage : EntityComponent
{
}
