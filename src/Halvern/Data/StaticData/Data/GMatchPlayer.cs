namespace Halvern.StaticData.Data;

/// <summary>The player-level entities in order (index = level).</summary>
public sealed class GMatchPlayer : EntityComponent
{
    public List<LevelObj> Levels = new();
}
