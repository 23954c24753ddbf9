/*
 * Declares configuration fields that UnitSprite finds by reflection through their AnimationHash
 * marks and serves by path from GetStateConfiguration. Two fields with the same path make the
 * lookup throw, and values assigned after Create has run are seen only after
 * ReloadStateConfigurations.
 */
using Kestrune.StateMachine.Animation;

namespace Halvern.Unit;

/// <summary>A chassis ("Main") with a turret player ("Shot") that aims and fires on its own machine.</summary>
public class TankUnitSprite : UnitSprite
{
    /// <summary>
    /// The marked path is the key, not the field's name; a field left null yields null, just like
    /// an unknown path.
    /// </summary>
    [AnimationHash("Main.Placement")]
    public AnimationStateConfiguration? ChassisPlacement;

    [AnimationHash("Main.Idle")]
    public AnimationStateConfiguration? ChassisIdle;

    [AnimationHash("Main.Move")]
    public AnimationStateConfiguration? ChassisMove;

    [AnimationHash("Main.Spawn")]
    public AnimationStateConfiguration? ChassisSpawn;

    [AnimationHash("Main.Dead")]
    public AnimationStateConfiguration? ChassisDead;

    /// <summary>
    /// "Shot.Move" and "Main.Move" are separate entries, so turret and chassis can differ.
    /// </summary>
    [AnimationHash("Shot.Move")]
    public AnimationStateConfiguration? TurretMove;

    [AnimationHash("Shot.IdleTarget")]
    public AnimationStateConfiguration? TurretIdleTarget;

    [AnimationHash("Shot.Idle")]
    public AnimationStateConfiguration? TurretIdle;

    [AnimationHash("Shot.PreShot")]
    public AnimationStateConfiguration? TurretPreShot;

    [AnimationHash("Shot.Shot")]
    public AnimationStateConfiguration? TurretShot;

    [AnimationHash("Shot.PreAttack")]
    public AnimationStateConfiguration? TurretPreAttack;

    [AnimationHash("Shot.Attack")]
    public AnimationStateConfiguration? TurretAttack;

    [AnimationHash("Shot.PostAttack")]
    public AnimationStateConfiguration? TurretPostAttack;
}
