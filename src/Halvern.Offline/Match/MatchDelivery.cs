using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Halvern.Offline.Match.Records;

namespace Halvern.Offline.Match;

/// <summary>
/// Turns queued reports into calls of the client's callbacks, with the records built for the call only, and keeps a
/// digest of every report as delivered (texts by their characters) so two runs can be compared byte for byte.
/// </summary>
internal sealed unsafe class MatchDelivery : IDisposable
{
    private readonly List<nint> texts = new();
    private IncrementalHash digest = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private readonly byte[] scratch = new byte[64];

    public MatchCallbacks Callbacks { get; } = new();

    public long Count { get; private set; }

    /// <summary>Called for an inbound request ("MatchRPCResult") with its name and text.</summary>
    public Action<string, string>? Inbound { get; set; }

    /// <summary>Called for a proxy state report with the new and the previous state.</summary>
    public Action<string, string>? Proxy { get; set; }

    public string Digest()
    {
        return Convert.ToHexString(digest.GetCurrentHash()).ToLowerInvariant();
    }

    public void ResetDigest()
    {
        digest.Dispose();
        digest = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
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
        Hash(r);
        try
        {
            Call(r);
        }
        finally
        {
            FreeTexts();
        }
    }

    private void Call(MatchReport r)
    {
        var cb = Callbacks;
        switch (r.Kind)
        {
            case MatchReportKind.Proxy:
                Proxy?.Invoke(r.A, r.B);
                break;
            case MatchReportKind.RpcResult:
                Inbound?.Invoke("MatchRPCResult", Document.JsonText.Write(w =>
                {
                    w.WriteStartObject();
                    w.WriteNumber("rpc", r.V0);
                    w.WriteNumber("result", r.V1);
                    w.WriteEndObject();
                }));
                break;
            case MatchReportKind.Callback when cb.Callback != 0:
                ((delegate* unmanaged[Cdecl]<nint, nint, void>)cb.Callback)(Text(r.A), Text(r.B));
                break;
            case MatchReportKind.Tick when cb.LogicTick != 0:
            {
                var tick = new DllMatchTickData { commandPoints = r.X, mainTime = r.T0, matchTime = r.T1, state = Text(r.A), combatMode = Text(r.B) };
                ((delegate* unmanaged[Cdecl]<DllMatchTickData*, void>)cb.LogicTick)(&tick);
                break;
            }
            case MatchReportKind.AddPlayer when cb.AddPlayer != 0:
            {
                var player = new DllMatchPlayerData { name = Text(r.A), owner = r.U0, teamId = r.V0, titanId = r.U1, isHuman = r.V1, medals = r.V2, leagueId = r.U2, aiId = r.Other };
                ((delegate* unmanaged[Cdecl]<ulong, DllMatchPlayerData*, void>)cb.AddPlayer)(r.Id, &player);
                break;
            }
            case MatchReportKind.PlayerOrders when cb.PlayerOrders != 0:
            {
                var orders = new DllMatchPlayerOrders { numOrders = 2 };
                orders.orders[0] = new DllMatchPlayerOrder { rpcId = 1 };
                orders.orders[1] = new DllMatchPlayerOrder { rpcId = 2 };
                ((delegate* unmanaged[Cdecl]<ulong, DllMatchPlayerOrders*, void>)cb.PlayerOrders)(r.Id, &orders);
                break;
            }
            case MatchReportKind.ShowInstance when cb.ShowInstance != 0:
            {
                var instance = new DllMatchInstanceData { mapId = r.U0, leagueId = r.U1 };
                ((delegate* unmanaged[Cdecl]<ulong, DllMatchInstanceData*, void>)cb.ShowInstance)(r.Id, &instance);
                break;
            }
            case MatchReportKind.HideInstance when cb.HideInstance != 0:
                ((delegate* unmanaged[Cdecl]<ulong, void>)cb.HideInstance)(r.Id);
                break;
            case MatchReportKind.ShowDeployment when cb.ShowDeployment != 0:
            {
                var actions = ((float X, float Y, double Start, double End)[])r.Payload!;
                var data = new DllMatchDeploymentData
                {
                    assetId = Text(r.A), playerId = r.U0, objectId = r.Id, volume = r.R, startTime = r.T0, behaviour = Text(r.B),
                    behaviourAssetId = Text(r.C), actionCount = (uint)Math.Min(actions.Length, DllMatchDeploymentData.Capacity),
                };
                for (var i = 0; i < data.actionCount; i++)
                {
                    data.actions[i] = new DllMatchDeployActionData { posX = actions[i].X, posY = actions[i].Y, startTime = actions[i].Start, endTime = actions[i].End };
                }
                ((delegate* unmanaged[Cdecl]<ulong, DllMatchDeploymentData*, float, float, void>)cb.ShowDeployment)(r.Id, &data, r.X, r.Y);
                break;
            }
            case MatchReportKind.HideDeployment when cb.HideDeployment != 0:
                ((delegate* unmanaged[Cdecl]<ulong, void>)cb.HideDeployment)(r.Id);
                break;
            case MatchReportKind.ShowEntity when cb.ShowEntity != 0:
            {
                var data = new DllMatchEntityData
                {
                    assetId = Text(r.A), staticId = r.U0, playerId = r.U1, objectId = r.Id, level = r.V0, viewVolume = r.R,
                    lifeTime = r.T0, maxLifeTime = r.T1, spawnLockTime = r.T2, targetable = r.V1,
                };
                ((delegate* unmanaged[Cdecl]<ulong, DllMatchEntityData*, float, float, float, float, void>)cb.ShowEntity)(r.Id, &data, r.X, r.Y, r.DX, r.DY);
                break;
            }
            case MatchReportKind.TransformEntity when cb.TransformEntity != 0:
                ((delegate* unmanaged[Cdecl]<ulong, float, float, float, float, void>)cb.TransformEntity)(r.Id, r.X, r.Y, r.DX, r.DY);
                break;
            case MatchReportKind.HideEntity when cb.HideEntity != 0:
                ((delegate* unmanaged[Cdecl]<ulong, void>)cb.HideEntity)(r.Id);
                break;
            case MatchReportKind.DeathEntity when cb.DeathEntity != 0:
                ((delegate* unmanaged[Cdecl]<ulong, double, void>)cb.DeathEntity)(r.Id, r.T0);
                break;
            case MatchReportKind.TargetEntity when cb.TargetEntity != 0:
                ((delegate* unmanaged[Cdecl]<ulong, ulong, byte, double, void>)cb.TargetEntity)(r.Id, r.Other, r.Slot, r.T0);
                break;
            case MatchReportKind.UseSkill when cb.UseSkillEntity != 0:
            case MatchReportKind.ChainSkill when cb.ChainSkillEntity != 0:
            {
                var skill = new DllMatchSkillData
                {
                    assetId = Text(r.A), staticId = r.U0, salve = r.V0, maxSalves = r.V1, value = r.V2, start = r.T0, end = r.T1, dstPosX = r.X, dstPosY = r.Y,
                };
                var target = r.Kind == MatchReportKind.UseSkill ? cb.UseSkillEntity : cb.ChainSkillEntity;
                ((delegate* unmanaged[Cdecl]<ulong, ulong, byte, DllMatchSkillData*, void>)target)(r.Id, r.Other, r.Slot, &skill);
                break;
            }
            case MatchReportKind.EndSkill when cb.EndSkillEntity != 0:
            {
                var end = new DllMatchSkillEndData { assetId = Text(r.A), staticId = r.U0, time = r.T0 };
                ((delegate* unmanaged[Cdecl]<ulong, byte, DllMatchSkillEndData*, void>)cb.EndSkillEntity)(r.Id, r.Slot, &end);
                break;
            }
            case MatchReportKind.ResultSkill when cb.ResultSkillEntity != 0:
            {
                var hit = new DllMatchSkillResultData { assetId = Text(r.A), value = r.V0, time = r.T0 };
                ((delegate* unmanaged[Cdecl]<ulong, byte, DllMatchSkillResultData*, void>)cb.ResultSkillEntity)(r.Id, r.Slot, &hit);
                break;
            }
            case MatchReportKind.ImpactArea when cb.ImpactAreaSkill != 0:
            {
                var hit = new DllMatchSkillResultData { assetId = Text(r.A), value = r.V0, time = r.T0 };
                ((delegate* unmanaged[Cdecl]<float, float, float, DllMatchSkillResultData*, void>)cb.ImpactAreaSkill)(r.X, r.Y, r.R, &hit);
                break;
            }
            case MatchReportKind.AttrUpdate when cb.AttrUpdateEntity != 0:
            {
                var attributes = Attributes((AttributeSnapshot)r.Payload!);
                ((delegate* unmanaged[Cdecl]<ulong, DllMatchEntityAttributes*, void>)cb.AttrUpdateEntity)(r.Id, &attributes);
                break;
            }
            case MatchReportKind.Chat when cb.ReciveChatMsg != 0:
                ((delegate* unmanaged[Cdecl]<ulong, nint, void>)cb.ReciveChatMsg)(r.Id, Text(r.A));
                break;
        }
    }

    /// <summary>The record of a snapshot; its texts live until the current delivery ends.</summary>
    public DllMatchEntityAttributes Attributes(AttributeSnapshot s)
    {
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
        texts.Clear();
    }

    private void Hash(MatchReport r)
    {
        Put((byte)r.Kind);
        Put(r.Id);
        Put(r.Other);
        Put(r.Slot);
        PutText(r.A);
        PutText(r.B);
        PutText(r.C);
        Put(r.X);
        Put(r.Y);
        Put(r.DX);
        Put(r.DY);
        Put(r.R);
        Put(r.T0);
        Put(r.T1);
        Put(r.T2);
        Put(r.V0);
        Put(r.V1);
        Put(r.V2);
        Put(r.U0);
        Put(r.U1);
        Put(r.U2);
        switch (r.Payload)
        {
            case AttributeSnapshot s:
                Put(s.MaxHealth);
                Put(s.Health);
                Put(s.Armor);
                Put(s.Damage);
                Put(s.Cooldown);
                Put(s.Speed);
                Put(s.ViewDistance);
                Put(s.MinRange);
                Put(s.MaxRange);
                Put(s.Targetable ? 1 : 0);
                foreach (var (asset, start, end) in s.Buffs)
                {
                    PutText(asset);
                    Put(start);
                    Put(end);
                }
                break;
            case (float X, float Y, double Start, double End)[] actions:
                foreach (var a in actions)
                {
                    Put(a.X);
                    Put(a.Y);
                    Put(a.Start);
                    Put(a.End);
                }
                break;
        }
    }

    private void Put(byte value) => digest.AppendData(new ReadOnlySpan<byte>(in value));

    private void Put(ulong value)
    {
        BitConverter.TryWriteBytes(scratch, value);
        digest.AppendData(scratch, 0, 8);
    }

    private void Put(uint value)
    {
        BitConverter.TryWriteBytes(scratch, value);
        digest.AppendData(scratch, 0, 4);
    }

    private void Put(int value) => Put(unchecked((uint)value));

    private void Put(float value) => Put(BitConverter.SingleToUInt32Bits(value));

    private void Put(double value) => Put(BitConverter.DoubleToUInt64Bits(value));

    private void PutText(string text)
    {
        digest.AppendData(Encoding.UTF8.GetBytes(text));
        Put((byte)0);
    }
}
