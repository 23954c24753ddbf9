using System.Runtime.InteropServices;

namespace Halvern.Match;

/// <summary>A hit or an area impact (20 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllMatchSkillResultData
{
    public nint assetId;
    public uint value;
    public double time;
}
