using System.Runtime.InteropServices;

namespace Halvern.Offline.Match.Records;

/// <summary>One reward line of a match result (20 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllMatchResultReward
{
    public nint assetId;
    public ulong staticId;
    public uint amount;
}
