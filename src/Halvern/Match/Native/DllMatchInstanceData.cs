using System.Runtime.InteropServices;

namespace Halvern.Match;

/// <summary>The shown match instance (16 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllMatchInstanceData
{
    public ulong mapId;
    public ulong leagueId;
}
