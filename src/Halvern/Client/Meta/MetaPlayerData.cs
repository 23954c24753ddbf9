/*
 * Copies the native player record field by field into a managed object, which then holds no
 * pointer into native memory.
 */
using Halvern.Client.Native;

namespace Halvern.Meta;

/// <summary>The player snapshot; also kept in the per-player preferences file.</summary>
[Serializable]
public sealed class MetaPlayerData
{
    public string id = string.Empty;
    public string name = string.Empty;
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

    /// <summary>
    /// Leaves both texts empty and all numbers at zero, for code that fills the fields afterwards.
    /// </summary>
    public MetaPlayerData()
    {
    }

    public unsafe MetaPlayerData(ref DllMetaPlayerData record)
    {
        // The library owns this text, so it must still be valid here; a null pointer becomes an
        // empty string.
        id = NativeText.Read(record.id) ?? string.Empty;
        name = NativeText.Read(record.name) ?? string.Empty;
        owner = record.owner;
        level = record.level;
        xp = record.xp;
        gold = record.gold;
        gems = record.gems;
        medals = record.medals;
        maxmedals = record.maxmedals;
        stars = record.stars;
        prevLevelXp = record.prevLevelXp;
        nextLevelXp = record.nextLevelXp;
        initId = record.initId;
        leagueId = record.leagueId;
    }
}
