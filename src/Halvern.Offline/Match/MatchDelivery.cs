/*
 * Delivers match reports one at a time, to native callbacks or to the managed Inbound and Proxy
 * handlers. Deliver counts and hashes a report, then Call picks the target by report type and
 * builds its record on the stack. Strings are copied to unmanaged memory through Text, collected
 * in one list and freed when the delivery ends, whether or not the call threw. A callback
 * therefore has to copy whatever it wants to keep.
 */
using System.Runtime.InteropServices;
using Halvern.Offline.Match.Records;
using Halvern.Offline.Match.Reports;

namespace Halvern.Offline.Match;

/// <summary>
/// Turns queued reports into calls of the client's callbacks, with the records built for the call only, and keeps a
/// digest of every report as delivered (texts by their characters) so two runs can be compared byte for byte.
/// </summary>
internal sealed unsafe class MatchDelivery : IDisposable
{
    /// <summary>
    /// Owns the unmanaged strings until FreeTexts. The list is shared by the whole instance, so a
    /// Deliver started from inside a callback would also free the outer call's texts.
    /// </summary>
    private readonly List<nint> texts = new();
    private readonly MatchDigest digest = new();

    public MatchCallbacks Callbacks { get; } = new();

    /// <summary>
    /// Counts reports since the last ResetDigest, including those for which no callback is set.
    /// </summary>
    public long Count { get; private set; }

    /// <summary>Called for an inbound request ("MatchRPCResult") with its name and text.</summary>
    public Action<string, string>? Inbound { get; set; }

    /// <summary>Called for a proxy state report with the new and the previous state.</summary>
    public Action<string, string>? Proxy { get; set; }

    public string Digest() => digest.Value();

    /// <summary>
    /// Clears digest and count together, so both describe the same run of reports.
    /// </summary>
    public void ResetDigest()
    {
        digest.Reset();
        Count = 0;
    }

    public void Dispose()
    {
        FreeTexts();
        digest.Dispose();
    }

    public void Deliver(MatchReport r)
    {
        Count++;
        // Hashed before the call, so the digest does not depend on which callbacks are set or on
        // whether one throws.
        r.Hash(digest);
        try
        {
            Call(r);
        }
        finally
        {
            FreeTexts();
        }
    }

    // Apart from the switch below: a lambda capturing a case's variable there would cost every report a closure.
    private static string RpcResultText(RpcResultReport r) => Document.JsonText.Write(w =>
    {
        // An rpc of 1 with result 0 becomes an object with those two numbers, in this order.
        w.WriteStartObject();
        w.WriteNumber("rpc", r.Rpc);
        w.WriteNumber("result", r.Result);
        w.WriteEndObject();
    });

    /// <summary>
    /// Each native case requires a pointer other than 0. If the guard fails, no later case takes
    /// the report and it is dropped without an error.
    /// </summary>
    private void Call(MatchReport report)
    {
        // Read afresh for each report, so a callback set between two reports is used from the next
        // one on.
        var cb = Callbacks;
        switch (report)
        {
            case ProxyReport r:
                Proxy?.Invoke(r.Next, r.Previous);
                break;
            case RpcResultReport r:
                Inbound?.Invoke("MatchRPCResult", RpcResultText(r));
                break;
            // The pointer casts here state the native signature and the Cdecl convention by hand;
            // nothing checks them, and a wrong parameter type would corrupt the call.
            case CallbackReport r when cb.Callback != 0:
                ((delegate* unmanaged[Cdecl]<nint, nint, void>)cb.Callback)(Text(r.Name), Text(r.Value));
                break;
            case TickReport r when cb.LogicTick != 0:
            {
                // The record is a local whose address is passed on, so the pointer is valid only
                // until the callback returns.
                var tick = new DllMatchTickData { commandPoints = r.CommandPoints, mainTime = r.MainTime, matchTime = r.MatchTime, state = Text(r.State), combatMode = Text(r.CombatMode) };
                ((delegate* unmanaged[Cdecl]<DllMatchTickData*, void>)cb.LogicTick)(&tick);
                break;
            }
            case AddPlayerReport r when cb.AddPlayer != 0:
            {
                var player = new DllMatchPlayerData { name = Text(r.Name), owner = r.Owner, teamId = r.Team, titanId = r.Titan, isHuman = r.IsHuman, medals = r.Medals, leagueId = r.League, aiId = r.AiId };
                ((delegate* unmanaged[Cdecl]<ulong, DllMatchPlayerData*, void>)cb.AddPlayer)(r.Id, &player);
                break;
            }
            case PlayerOrdersReport r when cb.PlayerOrders != 0:
            {
                // Every player gets the same two orders, with ids 1 and 2; only the player id
                // comes from the report. numOrders must agree with the entries filled below.
                var orders = new DllMatchPlayerOrders { numOrders = 2 };
                orders.orders[0] = new DllMatchPlayerOrder { rpcId = 1 };
                orders.orders[1] = new DllMatchPlayerOrder { rpcId = 2 };
                ((delegate* unmanaged[Cdecl]<ulong, DllMatchPlayerOrders*, void>)cb.PlayerOrders)(r.Id, &orders);
                break;
            }
            case ShowInstanceReport r when cb.ShowInstance != 0:
            {
                var instance = new DllMatchInstanceData { mapId = r.Map, leagueId = r.League };
                ((delegate* unmanaged[Cdecl]<ulong, DllMatchInstanceData*, void>)cb.ShowInstance)(r.Id, &instance);
                break;
            }
            case HideInstanceReport r when cb.HideInstance != 0:
                ((delegate* unmanaged[Cdecl]<ulong, void>)cb.HideInstance)(r.Id);
                break;
            case ShowDeploymentReport r when cb.ShowDeployment != 0:
            {
                // The record has room for Capacity actions, so the count is cut to that: two
                // actions too many means the last two are not passed on.
                var data = new DllMatchDeploymentData
                {
                    assetId = Text(r.AssetId), playerId = r.Player, objectId = r.Id, volume = r.Volume, startTime = r.StartTime, behaviour = Text(r.Behaviour),
                    behaviourAssetId = Text(r.BehaviourAssetId), actionCount = (uint)Math.Min(r.Actions.Length, DllMatchDeploymentData.Capacity),
                };
                // Bounded by the capped count rather than the array's length, which keeps the
                // writes inside the record.
                for (var i = 0; i < data.actionCount; i++)
                {
                    data.actions[i] = new DllMatchDeployActionData { posX = r.Actions[i].X, posY = r.Actions[i].Y, startTime = r.Actions[i].Start, endTime = r.Actions[i].End };
                }
                ((delegate* unmanaged[Cdecl]<ulong, DllMatchDeploymentData*, float, float, void>)cb.ShowDeployment)(r.Id, &data, r.X, r.Y);
                break;
            }
            case HideDeploymentReport r when cb.HideDeployment != 0:
                ((delegate* unmanaged[Cdecl]<ulong, void>)cb.HideDeployment)(r.Id);
                break;
            case ShowEntityReport r when cb.ShowEntity != 0:
            {
                var data = new DllMatchEntityData
                {
                    assetId = Text(r.AssetId), staticId = r.StaticId, playerId = r.Player, objectId = r.Id, level = r.Level, viewVolume = r.ViewVolume,
                    lifeTime = r.LifeTime, maxLifeTime = r.MaxLifeTime, spawnLockTime = r.SpawnLockTime, targetable = r.Targetable,
                };
                ((delegate* unmanaged[Cdecl]<ulong, DllMatchEntityData*, float, float, float, float, void>)cb.ShowEntity)(r.Id, &data, r.X, r.Y, r.DX, r.DY);
                break;
            }
            case TransformEntityReport r when cb.TransformEntity != 0:
                ((delegate* unmanaged[Cdecl]<ulong, float, float, float, float, void>)cb.TransformEntity)(r.Id, r.X, r.Y, r.DX, r.DY);
                break;
            case HideEntityReport r when cb.HideEntity != 0:
                ((delegate* unmanaged[Cdecl]<ulong, void>)cb.HideEntity)(r.Id);
                break;
            case DeathEntityReport r when cb.DeathEntity != 0:
                ((delegate* unmanaged[Cdecl]<ulong, double, void>)cb.DeathEntity)(r.Id, r.Time);
                break;
            case TargetEntityReport r when cb.TargetEntity != 0:
                ((delegate* unmanaged[Cdecl]<ulong, ulong, byte, double, void>)cb.TargetEntity)(r.Id, r.Target, r.Slot, r.Time);
                break;
            case UseSkillReport r when cb.UseSkillEntity != 0:
                // The caller's guard has already ruled out a 0 pointer, which Skill itself does
                // not test.
                Skill(cb.UseSkillEntity, r.Id, r.Target, r.Slot, r.AssetId, r.StaticId, r.Salve, r.MaxSalves, r.Value, r.Start, r.End, r.X, r.Y);
                break;
            case ChainSkillReport r when cb.ChainSkillEntity != 0:
                Skill(cb.ChainSkillEntity, r.Id, r.Target, r.Slot, r.AssetId, r.StaticId, r.Salve, r.MaxSalves, r.Value, r.Start, r.End, r.X, r.Y);
                break;
            case EndSkillReport r when cb.EndSkillEntity != 0:
            {
                var end = new DllMatchSkillEndData { assetId = Text(r.AssetId), staticId = r.StaticId, time = r.Time };
                ((delegate* unmanaged[Cdecl]<ulong, byte, DllMatchSkillEndData*, void>)cb.EndSkillEntity)(r.Id, r.Slot, &end);
                break;
            }
            case ResultSkillReport r when cb.ResultSkillEntity != 0:
            {
                var hit = new DllMatchSkillResultData { assetId = Text(r.AssetId), value = r.Value, time = r.Time };
                ((delegate* unmanaged[Cdecl]<ulong, byte, DllMatchSkillResultData*, void>)cb.ResultSkillEntity)(r.Id, r.Slot, &hit);
                break;
            }
            // Reports a place instead of an entity: position and radius go as plain arguments, and
            // the record is the one used for a single hit.
            case ImpactAreaReport r when cb.ImpactAreaSkill != 0:
            {
                var hit = new DllMatchSkillResultData { assetId = Text(r.AssetId), value = r.Value, time = r.Time };
                ((delegate* unmanaged[Cdecl]<float, float, float, DllMatchSkillResultData*, void>)cb.ImpactAreaSkill)(r.X, r.Y, r.Radius, &hit);
                break;
            }
            case AttrUpdateReport r when cb.AttrUpdateEntity != 0:
            {
                // Kept in a local because the callback needs its address; the buff names it points
                // to last until Deliver frees them.
                var attributes = Attributes(r.Attributes);
                ((delegate* unmanaged[Cdecl]<ulong, DllMatchEntityAttributes*, void>)cb.AttrUpdateEntity)(r.Id, &attributes);
                break;
            }
            case ChatReport r when cb.ReciveChatMsg != 0:
                ((delegate* unmanaged[Cdecl]<ulong, nint, void>)cb.ReciveChatMsg)(r.Id, Text(r.Text));
                break;
        }
    }

    // An attack and a chained hop share one record and one callback shape.
    private void Skill(nint callback, ulong id, ulong target, byte slot, string assetId, ulong staticId, uint salve, uint maxSalves, uint value, double start, double end, float x, float y)
    {
        // Text is called while the record is built, so the asset name is already on the list to be
        // freed before the callback runs.
        var skill = new DllMatchSkillData
        {
            assetId = Text(assetId), staticId = staticId, salve = salve, maxSalves = maxSalves, value = value, start = start, end = end, dstPosX = x, dstPosY = y,
        };
        ((delegate* unmanaged[Cdecl]<ulong, ulong, byte, DllMatchSkillData*, void>)callback)(id, target, slot, &skill);
    }

    /// <summary>The record of a snapshot; its texts live until the current delivery ends.</summary>
    public DllMatchEntityAttributes Attributes(AttributeSnapshot s)
    {
        // Buffs beyond Capacity are left out and numBuffs gives the number really copied. When
        // this is called outside Deliver, the caller should run FreeTexts after use; otherwise the
        // names stay until the next delivery or Dispose.
        var data = new DllMatchEntityAttributes
        {
            maxhealth = s.MaxHealth, health = s.Health, armor = s.Armor, damage = s.Damage, cooldown = s.Cooldown, speed = s.Speed,
            viewDist = s.ViewDistance, minSkillRange = s.MinRange, maxSkillRange = s.MaxRange, targetable = s.Targetable ? 1 : 0,
            numBuffs = (uint)Math.Min(s.Buffs.Length, DllMatchEntityAttributes.Capacity),
        };
        for (var i = 0; i < data.numBuffs; i++)
        {
            data.buffs[i] = new DllMatchEntityBuff { assetId = Text(s.Buffs[i].AssetId), startTime = s.Buffs[i].Start, endTime = s.Buffs[i].End };
        }
        return data;
    }

    /// <summary>A zero-terminated copy of <paramref name="text"/> that lives until the current call ends.</summary>
    public nint Text(string text)
    {
        // Allocated as UTF-8 on the COM task heap, so it must be released with FreeCoTaskMem and
        // no other free function.
        var pointer = Marshal.StringToCoTaskMemUTF8(text);
        texts.Add(pointer);
        return pointer;
    }

    public void FreeTexts()
    {
        foreach (var pointer in texts)
        {
            Marshal.FreeCoTaskMem(pointer);
        }
        // Emptying the list keeps a second call, such as Dispose after a delivery, from freeing
        // the same pointers twice.
        texts.Clear();
    }
}
