/*
 * Carries an added player in native field order; 4-byte packing puts titanId at offset 20,
 * directly after teamId.
 */
using System.Runtime.InteropServices;

namespace Halvern.Match;

/// <summary>An added match player (52 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct DllMatchPlayerData
{
    public nint name;
    public ulong owner;
    public uint teamId;
    public ulong titanId;
    public uint isHuman;
    public uint medals;
    public ulong leagueId;
    public ulong aiId;
}
