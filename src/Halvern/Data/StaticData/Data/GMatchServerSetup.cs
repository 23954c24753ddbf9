namespace Halvern.StaticData.Data;

/// <summary>The ladder leagues in order with their medal bounds.</summary>
public sealed class GMatchServerSetup : EntityComponent
{
    public List<LeagueObj> Leagues = new();
}
