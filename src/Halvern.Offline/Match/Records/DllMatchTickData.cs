using System.Runtime.InteropServices;

namespace Halvern.Offline.Match.Records;

/// <summary>One logic tick of the native match (36 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllMatchTickData
{
    public float commandPoints;
    public double mainTime;
    public double matchTime;
    public nint state;
    public nint combatMode;
}
