using System.Runtime.InteropServices;

namespace Halvern.Match;

/// <summary>The order state of the human player's hero (20 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllMatchTitanAttributes
{
    public uint state;
    public ulong targetId;
    public float targetPosX;
    public float targetPosY;
}
