using System.Runtime.InteropServices;

namespace Halvern.Match;

/// <summary>One buff on an entity (24 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllMatchEntityBuff
{
    public nint assetId;
    public double startTime;
    public double endTime;
}
