/*
 * Pins the memory layout of the structs exchanged with native code, so that a changed, added or
 * reordered field fails a test instead of shifting data at run time. All builds one row per check,
 * with a name, the measured number and the expected number. Sizes come from sizeof and offsets
 * from O, which subtracts addresses inside a local variable. Fields turns the rows into theory
 * data, so each appears as a test case of its own.
 */
using System.Runtime.CompilerServices;
using Halvern.Match;

namespace Halvern.Tests.Match;

/// <summary>Every native match record has its fixed size and every field its fixed offset: the boundary has no gaps.</summary>
public sealed unsafe class MatchRecordLayoutTests
{
    /// <summary>
    /// Public and static because xUnit reads member data that way. The numbers are measured here,
    /// before the test method runs, which then only compares them.
    /// </summary>
    public static TheoryData<string, int, int> Fields()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (name, actual, expected) in All())
        {
            data.Add(name, actual, expected);
        }
        return data;
    }

    /// <summary>
    /// Uses Assert.True with a message, because a plain comparison of two numbers would not say
    /// which field has moved.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fields))]
    public void Sizes_and_offsets_are_the_fixed_ones(string field, int actual, int expected) => Assert.True(actual == expected, $"{field}: {actual}, expected {expected}");

    /// <summary>
    /// A record or field is checked only if it has a row here, so a change to a struct needs its
    /// row changed with it. The expected numbers are the native side's contract and must not simply
    /// be copied from what the code measures.
    /// </summary>
    private static List<(string, int, int)> All()
    {
        var list = new List<(string, int, int)>();
        // Several of these sizes, such as 36, 52 and 68, are not multiples of eight. Under default
        // alignment a struct holding an eight-byte field would be padded, for example from 68 to
        // 72, and its row would fail.
        list.Add(("DllMatchTickData", sizeof(DllMatchTickData), 36));
        list.Add(("DllMatchInstanceData", sizeof(DllMatchInstanceData), 16));
        list.Add(("DllMatchPlayerData", sizeof(DllMatchPlayerData), 52));
        list.Add(("DllMatchPlayerOrders", sizeof(DllMatchPlayerOrders), 100));
        list.Add(("DllMatchPlayerOrder", sizeof(DllMatchPlayerOrder), 24));
        list.Add(("DllMatchDeploymentData", sizeof(DllMatchDeploymentData), 248));
        list.Add(("DllMatchDeployActionData", sizeof(DllMatchDeployActionData), 24));
        list.Add(("DllMatchEntityData", sizeof(DllMatchEntityData), 68));
        list.Add(("DllMatchEntityAttributes", sizeof(DllMatchEntityAttributes), 192));
        list.Add(("DllMatchEntityBuff", sizeof(DllMatchEntityBuff), 24));
        list.Add(("DllMatchTitanAttributes", sizeof(DllMatchTitanAttributes), 20));
        list.Add(("DllMatchSkillData", sizeof(DllMatchSkillData), 52));
        list.Add(("DllMatchSkillEndData", sizeof(DllMatchSkillEndData), 24));
        list.Add(("DllMatchSkillResultData", sizeof(DllMatchSkillResultData), 20));
        list.Add(("DllCardData", sizeof(DllCardData), 48));
        list.Add(("DllMatchResultData", sizeof(DllMatchResultData), 144));
        list.Add(("DllMatchResultPlayer", sizeof(DllMatchResultPlayer), 36));
        list.Add(("DllMatchResultReward", sizeof(DllMatchResultReward), 20));

        // Offsets are measured on a real variable. As a local it stays at one address, which the
        // pointer arithmetic in O depends on. Its contents don't matter.
        var tick = default(DllMatchTickData);
        // Starting at 4 and followed by matchTime at 12, this field is not on an eight-byte
        // boundary. Default alignment of an eight-byte value would move it to 8.
        list.Add(("tick.mainTime", O(ref tick, ref tick.mainTime), 4));
        list.Add(("tick.matchTime", O(ref tick, ref tick.matchTime), 12));
        list.Add(("tick.state", O(ref tick, ref tick.state), 20));
        list.Add(("tick.combatMode", O(ref tick, ref tick.combatMode), 28));
        var player = default(DllMatchPlayerData);
        list.Add(("player.owner", O(ref player, ref player.owner), 8));
        list.Add(("player.teamId", O(ref player, ref player.teamId), 16));
        list.Add(("player.titanId", O(ref player, ref player.titanId), 20));
        list.Add(("player.isHuman", O(ref player, ref player.isHuman), 28));
        list.Add(("player.medals", O(ref player, ref player.medals), 32));
        list.Add(("player.leagueId", O(ref player, ref player.leagueId), 36));
        list.Add(("player.aiId", O(ref player, ref player.aiId), 44));
        var orders = default(DllMatchPlayerOrders);
        // The orders start right after the first four bytes and fill the rest: (100 - 4) / 24
        // leaves room for four of them.
        list.Add(("orders.orders", O(ref orders, ref orders.orders), 4));
        var order = default(DllMatchPlayerOrder);
        list.Add(("order.cooldownTime", O(ref order, ref order.cooldownTime), 4));
        list.Add(("order.cooldownLength", O(ref order, ref order.cooldownLength), 12));
        list.Add(("order.blockedByEnemyArea", O(ref order, ref order.blockedByEnemyArea), 20));
        var deployment = default(DllMatchDeploymentData);
        list.Add(("deployment.playerId", O(ref deployment, ref deployment.playerId), 8));
        list.Add(("deployment.objectId", O(ref deployment, ref deployment.objectId), 16));
        list.Add(("deployment.volume", O(ref deployment, ref deployment.volume), 24));
        list.Add(("deployment.startTime", O(ref deployment, ref deployment.startTime), 28));
        list.Add(("deployment.behaviour", O(ref deployment, ref deployment.behaviour), 36));
        list.Add(("deployment.behaviourAssetId", O(ref deployment, ref deployment.behaviourAssetId), 44));
        list.Add(("deployment.actionCount", O(ref deployment, ref deployment.actionCount), 52));
        // The actions close the record: from 56 to 248 there are 192 bytes, which is eight actions
        // of 24 bytes.
        list.Add(("deployment.actions", O(ref deployment, ref deployment.actions), 56));
        var action = default(DllMatchDeployActionData);
        list.Add(("action.startTime", O(ref action, ref action.startTime), 8));
        list.Add(("action.endTime", O(ref action, ref action.endTime), 16));
        var entity = default(DllMatchEntityData);
        list.Add(("entity.staticId", O(ref entity, ref entity.staticId), 8));
        list.Add(("entity.playerId", O(ref entity, ref entity.playerId), 16));
        list.Add(("entity.objectId", O(ref entity, ref entity.objectId), 24));
        list.Add(("entity.level", O(ref entity, ref entity.level), 32));
        list.Add(("entity.viewVolume", O(ref entity, ref entity.viewVolume), 36));
        list.Add(("entity.lifeTime", O(ref entity, ref entity.lifeTime), 40));
        list.Add(("entity.maxLifeTime", O(ref entity, ref entity.maxLifeTime), 48));
        list.Add(("entity.spawnLockTime", O(ref entity, ref entity.spawnLockTime), 56));
        // The last field starts at 64, and with four more bytes the record ends at 68, without
        // padding behind it.
        list.Add(("entity.targetable", O(ref entity, ref entity.targetable), 64));
        var attributes = default(DllMatchEntityAttributes);
        list.Add(("attr.stateIdx", O(ref attributes, ref attributes.stateIdx), 16));
        list.Add(("attr.cooldown", O(ref attributes, ref attributes.cooldown), 20));
        list.Add(("attr.maxSkillRange", O(ref attributes, ref attributes.maxSkillRange), 36));
        list.Add(("attr.numBuffs", O(ref attributes, ref attributes.numBuffs), 40));
        // The buffs span 44 to 188, which is 144 bytes or six buffs of 24 bytes. A change to the
        // buff's size would therefore also move targetable behind them.
        list.Add(("attr.buffs", O(ref attributes, ref attributes.buffs), 44));
        list.Add(("attr.targetable", O(ref attributes, ref attributes.targetable), 188));
        var buff = default(DllMatchEntityBuff);
        list.Add(("buff.startTime", O(ref buff, ref buff.startTime), 8));
        list.Add(("buff.endTime", O(ref buff, ref buff.endTime), 16));
        var titan = default(DllMatchTitanAttributes);
        // Begins at 4 and runs to 12, again off an eight-byte boundary, so this row also depends
        // on the packed layout.
        list.Add(("titan.targetId", O(ref titan, ref titan.targetId), 4));
        list.Add(("titan.targetPosX", O(ref titan, ref titan.targetPosX), 12));
        list.Add(("titan.targetPosY", O(ref titan, ref titan.targetPosY), 16));
        var skill = default(DllMatchSkillData);
        list.Add(("skill.staticId", O(ref skill, ref skill.staticId), 8));
        list.Add(("skill.salve", O(ref skill, ref skill.salve), 16));
        list.Add(("skill.maxSalves", O(ref skill, ref skill.maxSalves), 20));
        list.Add(("skill.value", O(ref skill, ref skill.value), 24));
        list.Add(("skill.start", O(ref skill, ref skill.start), 28));
        list.Add(("skill.end", O(ref skill, ref skill.end), 36));
        list.Add(("skill.dstPosX", O(ref skill, ref skill.dstPosX), 44));
        // The two target coordinates lie four bytes apart, and the second one ends the record at
        // 52.
        list.Add(("skill.dstPosY", O(ref skill, ref skill.dstPosY), 48));
        var end = default(DllMatchSkillEndData);
        list.Add(("end.staticId", O(ref end, ref end.staticId), 8));
        list.Add(("end.time", O(ref end, ref end.time), 16));
        var hit = default(DllMatchSkillResultData);
        list.Add(("hit.value", O(ref hit, ref hit.value), 8));
        // Eight bytes from 12 bring the record to its size of 20.
        list.Add(("hit.time", O(ref hit, ref hit.time), 12));
        var card = default(DllCardData);
        list.Add(("card.staticId", O(ref card, ref card.staticId), 8));
        list.Add(("card.commandPoints", O(ref card, ref card.commandPoints), 16));
        list.Add(("card.level", O(ref card, ref card.level), 20));
        list.Add(("card.rarity", O(ref card, ref card.rarity), 24));
        list.Add(("card.lifeTime", O(ref card, ref card.lifeTime), 28));
        list.Add(("card.colVolume", O(ref card, ref card.colVolume), 36));
        list.Add(("card.effectRadius", O(ref card, ref card.effectRadius), 40));
        // The last four bytes, from 44 to 48, complete the card.
        list.Add(("card.effectMode", O(ref card, ref card.effectMode), 44));
        var result = default(DllMatchResultData);
        // The player lines come first and take two times 36 bytes, so the rewards begin at 72.
        // They run to 112, which holds two rewards of 20 bytes, and the counts follow them.
        list.Add(("result.rewards", O(ref result, ref result.rewards), 72));
        list.Add(("result.numPlayers", O(ref result, ref result.numPlayers), 112));
        list.Add(("result.numRewards", O(ref result, ref result.numRewards), 116));
        list.Add(("result.winnerTeamId", O(ref result, ref result.winnerTeamId), 120));
        list.Add(("result.time", O(ref result, ref result.time), 124));
        list.Add(("result.koWin", O(ref result, ref result.koWin), 132));
        // Eight bytes from 136 end the record at 144.
        list.Add(("result.matchId", O(ref result, ref result.matchId), 136));
        // This is the record repeated at the start of the result. A change to its size of 36 would
        // shift every offset checked above.
        var line = default(DllMatchResultPlayer);
        list.Add(("line.teamId", O(ref line, ref line.teamId), 8));
        list.Add(("line.isHuman", O(ref line, ref line.isHuman), 12));
        list.Add(("line.towers", O(ref line, ref line.towers), 16));
        list.Add(("line.medals", O(ref line, ref line.medals), 20));
        list.Add(("line.titanId", O(ref line, ref line.titanId), 24));
        list.Add(("line.bonusMedals", O(ref line, ref line.bonusMedals), 32));
        // Two of these fit between offsets 72 and 112 of the result, so its size of 20 matters
        // there as well.
        var reward = default(DllMatchResultReward);
        list.Add(("reward.staticId", O(ref reward, ref reward.staticId), 8));
        list.Add(("reward.amount", O(ref reward, ref reward.amount), 16));
        return list;
    }

    /// <summary>
    /// Gives the distance in bytes from the start of the record to the field. Both references must
    /// point into the same variable, and it must not move between the two reads, so pass a local
    /// and not a field of a heap object. For tick.state, 20 bytes past the start of tick, it
    /// returns 20.
    /// </summary>
    private static int O<TRecord, TField>(ref TRecord record, ref TField field) =>
        (int)((byte*)Unsafe.AsPointer(ref field) - (byte*)Unsafe.AsPointer(ref record));
}
