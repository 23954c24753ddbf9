/*
 * Names the kind of each report; MatchDigest hashes the value as one byte, so reordering or
 * inserting members changes the digests.
 */
namespace Halvern.Offline.Match.Reports;

/// <summary>What a queued match report delivers.</summary>
public enum MatchReportKind
{
    Proxy,
    Callback,
    Tick,
    AddPlayer,
    PlayerOrders,
    ShowInstance,
    HideInstance,
    ShowDeployment,
    HideDeployment,
    ShowEntity,
    TransformEntity,
    HideEntity,
    DeathEntity,
    TargetEntity,
    UseSkill,
    EndSkill,
    ResultSkill,
    ChainSkill,
    ImpactArea,
    AttrUpdate,
    Chat,
    RpcResult,
}
