using System.Runtime.InteropServices;

namespace Halvern.Match;

/// <summary>The end of a skill use (24 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllMatchSkillEndData
{
    public nint assetId;
    public ulong staticId;
    public double time;
}
