/*
 * Copies the map and league ids out of the native record, so they outlast the report's call.
 */
namespace Halvern.Match;

/// <summary>The match's map and league.</summary>
public sealed class MatchInstanceData
{
    public ulong mapId;
    public ulong leagueId;

    public MatchInstanceData()
    {
    }

    public MatchInstanceData(in DllMatchInstanceData data)
    {
        mapId = data.mapId;
        leagueId = data.leagueId;
    }
}
