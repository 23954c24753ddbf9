namespace Halvern.Match;

/// <summary>The order state of the human player's hero: 1 moving to a point, 2 attacking an entity, else idle.</summary>
public sealed class MatchTitanAttributes
{
    public uint state;
    public ulong targetId;
    public float targetPosX;
    public float targetPosY;

    public MatchTitanAttributes(in DllMatchTitanAttributes data)
    {
        state = data.state;
        targetId = data.targetId;
        targetPosX = data.targetPosX;
        targetPosY = data.targetPosY;
    }
}
