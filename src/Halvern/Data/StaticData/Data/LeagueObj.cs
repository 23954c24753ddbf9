namespace Halvern.StaticData.Data;

/// <summary>A row of a static-data record.</summary>
public sealed class LeagueObj
{
    public ulong League;
    public int Regress;
    public int Progress;
}
