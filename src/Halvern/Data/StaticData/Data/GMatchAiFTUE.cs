namespace Halvern.StaticData.Data;

/// <summary>A tutorial opponent's league.</summary>
public sealed class GMatchAiFTUE : EntityComponent
{
    public ulong league;
}
