/*
 * Stores the client's callbacks as raw function pointers, where 0 means not set. MatchDelivery
 * tests a pointer before calling through it, and the fields carry no signature, so the cast there
 * must match the client's function.
 */
namespace Halvern.Offline.Match;

/// <summary>The client's 21 match callbacks, in the order of their setters.</summary>
internal sealed class MatchCallbacks
{
    public nint Callback;
    public nint LogicTick;
    public nint AddPlayer;
    public nint RemPlayer;
    public nint PlayerOrders;
    public nint ShowInstance;
    public nint HideInstance;
    public nint ShowDeployment;
    public nint HideDeployment;
    public nint ShowEntity;
    public nint TransformEntity;
    public nint HideEntity;
    public nint DeathEntity;
    public nint TargetEntity;
    public nint UseSkillEntity;
    public nint EndSkillEntity;
    public nint ResultSkillEntity;
    public nint ChainSkillEntity;
    public nint ImpactAreaSkill;
    public nint AttrUpdateEntity;
    public nint ReciveChatMsg;
}
