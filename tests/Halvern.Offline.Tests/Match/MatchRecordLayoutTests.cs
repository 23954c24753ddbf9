/*
 * Compares the marshalled size and field offsets of the match records with a table of expected
 * byte counts. Layouts supplies one row per record type, and the theory runs once for each row,
 * asking Marshal for the real numbers. A change to a record's fields, their order or their packing
 * shows up here as a wrong number, so records and table must change together.
 */
using System.Runtime.InteropServices;
using Halvern.Offline.Match.Records;

namespace Halvern.Offline.Tests.Match;

/// <summary>
/// The library's own copies of the native match records have the native sizes and offsets, field by field, so what
/// it writes is what a native caller reads ("" names the record's size).
/// </summary>
public sealed class MatchRecordLayoutTests
{
    /// <summary>
    /// An empty field name stands for the whole record. The numbers show tight packing: in the tick
    /// data mainTime starts at 4 and matchTime at 12, so an eight-byte value is not moved up to a
    /// multiple of 8. Nested arrays can be checked by arithmetic: player orders have 100 - 4 = 96
    /// bytes for four records of 24, deployments 248 - 56 = 192 for eight actions of 24, and entity
    /// attributes 188 - 44 = 144 for six buffs of 24.
    /// </summary>
    public static TheoryData<Type, (string Field, int Bytes)[]> Layouts() => new()
    {
        { typeof(DllMatchTickData), new (string, int)[] { ("", 36), ("mainTime", 4), ("matchTime", 12), ("state", 20), ("combatMode", 28) } },
        { typeof(DllMatchInstanceData), new (string, int)[] { ("", 16) } },
        { typeof(DllMatchPlayerData), new (string, int)[] { ("", 52), ("owner", 8), ("teamId", 16), ("titanId", 20), ("isHuman", 28), ("medals", 32), ("leagueId", 36), ("aiId", 44) } },
        { typeof(DllMatchPlayerOrders), new (string, int)[] { ("", 100), ("orders", 4) } },
        { typeof(DllMatchPlayerOrder), new (string, int)[] { ("", 24), ("cooldownTime", 4), ("cooldownLength", 12), ("blockedByEnemyArea", 20) } },
        { typeof(DllMatchDeploymentData), new (string, int)[] { ("", 248), ("playerId", 8), ("objectId", 16), ("volume", 24), ("startTime", 28), ("behaviour", 36), ("behaviourAssetId", 44), ("actionCount", 52), ("actions", 56) } },
        { typeof(DllMatchDeployActionData), new (string, int)[] { ("", 24), ("startTime", 8), ("endTime", 16) } },
        { typeof(DllMatchEntityData), new (string, int)[] { ("", 68), ("staticId", 8), ("playerId", 16), ("objectId", 24), ("level", 32), ("viewVolume", 36), ("lifeTime", 40), ("maxLifeTime", 48), ("spawnLockTime", 56), ("targetable", 64) } },
        { typeof(DllMatchEntityAttributes), new (string, int)[] { ("", 192), ("stateIdx", 16), ("cooldown", 20), ("maxSkillRange", 36), ("numBuffs", 40), ("buffs", 44), ("targetable", 188) } },
        { typeof(DllMatchEntityBuff), new (string, int)[] { ("", 24), ("startTime", 8), ("endTime", 16) } },
        { typeof(DllMatchTitanAttributes), new (string, int)[] { ("", 20), ("targetId", 4), ("targetPosX", 12), ("targetPosY", 16) } },
        { typeof(DllMatchSkillData), new (string, int)[] { ("", 52), ("staticId", 8), ("salve", 16), ("maxSalves", 20), ("value", 24), ("start", 28), ("end", 36), ("dstPosX", 44), ("dstPosY", 48) } },
        { typeof(DllMatchSkillEndData), new (string, int)[] { ("", 24), ("staticId", 8), ("time", 16) } },
        { typeof(DllMatchSkillResultData), new (string, int)[] { ("", 20), ("value", 8), ("time", 12) } },
        { typeof(DllCardData), new (string, int)[] { ("", 48), ("staticId", 8), ("commandPoints", 16), ("level", 20), ("rarity", 24), ("lifeTime", 28), ("colVolume", 36), ("effectRadius", 40), ("effectMode", 44) } },
        { typeof(DllMatchResultData), new (string, int)[] { ("", 144), ("rewards", 72), ("numPlayers", 112), ("numRewards", 116), ("winnerTeamId", 120), ("time", 124), ("koWin", 132), ("matchId", 136) } },
        { typeof(DllMatchResultPlayer), new (string, int)[] { ("", 36), ("teamId", 8), ("isHuman", 12), ("towers", 16), ("medals", 20), ("titanId", 24), ("bonusMedals", 32) } },
        { typeof(DllMatchResultReward), new (string, int)[] { ("", 20), ("staticId", 8), ("amount", 16) } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_record_has_the_native_size_and_every_field_its_native_offset(Type record, (string Field, int Bytes)[] layout)
    {
        foreach (var (field, bytes) in layout)
        {
            // Marshal gives the unmanaged layout, which is what native code sees and can differ
            // from the managed one. OffsetOf throws when the record has no field of that name, so
            // renaming a listed field also fails the test.
            var actual = field.Length == 0 ? Marshal.SizeOf(record) : (int)Marshal.OffsetOf(record, field);
            // The message names the record and the field because one row checks many numbers and
            // stops at the first mismatch.
            Assert.True(actual == bytes, $"{record.Name}.{(field.Length == 0 ? "size" : field)}: {actual}, expected {bytes}");
        }
    }
}
