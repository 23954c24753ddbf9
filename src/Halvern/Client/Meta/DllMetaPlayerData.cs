using System.Runtime.InteropServices;

namespace Halvern.Meta;

/// <summary>The player record (68 bytes, 4-byte packing); its texts are owned by the native library.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public unsafe struct DllMetaPlayerData
{
    public byte* id;
    public byte* name;
    public ulong owner;
    public uint level;
    public uint xp;
    public uint gold;
    public uint gems;
    public uint medals;
    public uint maxmedals;
    public uint stars;
    public uint prevLevelXp;
    public uint nextLevelXp;
    public uint initId;
    public uint leagueId;
}
