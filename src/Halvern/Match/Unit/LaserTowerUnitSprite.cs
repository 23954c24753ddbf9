/*
 * Declares a tower's animation configurations by state path. Paths shared with
 * CharacterUnitSprite, such as Main.Idle, give the same hash although the field names differ, so
 * the path identifies the state for both kinds of unit.
 */
using Kestrune.StateMachine.Animation;

namespace Halvern.Unit;

/// <summary>A tower or defense: it never walks, and turns to and from its target with animations of its own.</summary>
public class LaserTowerUnitSprite : UnitSprite
{
    [AnimationHash("Main.Placement")]
    public AnimationStateConfiguration? Placement;

    [AnimationHash("Main.Idle")]
    public AnimationStateConfiguration? Idle;

    [AnimationHash("Main.IdleTarget")]
    public AnimationStateConfiguration? IdleTarget;

    [AnimationHash("Main.Spawn")]
    public AnimationStateConfiguration? Spawn;

    [AnimationHash("Main.Dead")]
    public AnimationStateConfiguration? Dead;

    [AnimationHash("Main.PreShot")]
    public AnimationStateConfiguration? PreShot;

    [AnimationHash("Main.Shot")]
    public AnimationStateConfiguration? Shot;

    [AnimationHash("Main.PreAttack")]
    public AnimationStateConfiguration? PreAttack;

    [AnimationHash("Main.Attack")]
    public AnimationStateConfiguration? Attack;

    [AnimationHash("Main.PostAttack")]
    public AnimationStateConfiguration? PostAttack;

    /// <summary>
    /// This and Main.TargetToIdle are the two paths that the character and spell sprites lack; they
    /// cover the turns between Idle and IdleTarget, one for each direction.
    /// </summary>
    [AnimationHash("Main.IdleToTarget")]
    public AnimationStateConfiguration? IdleToTarget;

    [AnimationHash("Main.TargetToIdle")]
    public AnimationStateConfiguration? TargetToIdle;
}
