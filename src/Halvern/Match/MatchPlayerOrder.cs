namespace Halvern.Match;

/// <summary>One hero order: its rpc number, cooldown and whether the enemy's area blocks it.</summary>
public sealed class MatchPlayerOrder
{
    public uint rpcId;
    public double cooldownTime;
    public double cooldownLength;
    public bool blockedByEnemyArea;

    public MatchPlayerOrder(in DllMatchPlayerOrder order)
    {
        rpcId = order.rpcId;
        cooldownTime = order.cooldownTime;
        cooldownLength = order.cooldownLength;
        blockedByEnemyArea = order.blockedByEnemyArea != 0;
    }
}
