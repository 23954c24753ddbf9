using System.Runtime.InteropServices;

namespace Halvern.Offline.Match.Records;

/// <summary>One hero order of the human player (24 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllMatchPlayerOrder
{
    public uint rpcId;
    public double cooldownTime;
    public double cooldownLength;
    public uint blockedByEnemyArea;
}
