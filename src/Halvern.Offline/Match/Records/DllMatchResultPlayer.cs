using System.Runtime.InteropServices;

namespace Halvern.Offline.Match.Records;

/// <summary>One player line of a match result (36 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllMatchResultPlayer
{
    public nint name;
    public uint teamId;
    public uint isHuman;
    public uint towers;
    public int medals;
    public ulong titanId;
    public int bonusMedals;
}
