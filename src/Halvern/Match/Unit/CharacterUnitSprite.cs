/*
 * Declares the animation configurations of a walking unit, each tied to a state by the path in its
 * attribute. AnimationHash hashes that path, not the field name, so changing even one letter's
 * case there gives another hash.
 */
using Kestrune.StateMachine.Animation;

namespace Halvern.Unit;

/// <summary>The look of a troop or hero: one sprite player ("Main") configures every state it animates.</summary>
public class CharacterUnitSprite : UnitSprite
{
    [AnimationHash("Main.Placement")]
    public AnimationStateConfiguration? CharacterPlacement;

    [AnimationHash("Main.Idle")]
    public AnimationStateConfiguration? CharacterIdle;

    [AnimationHash("Main.IdleTarget")]
    public AnimationStateConfiguration? CharacterIdleTarget;

    /// <summary>
    /// Tower and spell sprites declare no Main.Move; this field is what lets a unit have a walking
    /// animation.
    /// </summary>
    [AnimationHash("Main.Move")]
    public AnimationStateConfiguration? CharacterMove;

    [AnimationHash("Main.Spawn")]
    public AnimationStateConfiguration? CharacterSpawn;

    [AnimationHash("Main.Dead")]
    public AnimationStateConfiguration? CharacterDead;

    [AnimationHash("Main.PreShot")]
    public AnimationStateConfiguration? CharacterPreShot;

    [AnimationHash("Main.Shot")]
    public AnimationStateConfiguration? CharacterShot;

    [AnimationHash("Main.PreAttack")]
    public AnimationStateConfiguration? CharacterPreAttack;

    /// <summary>
    /// The Attack state lasts until Unit.isAttacking turns false, so this look may have to cover a
    /// whole salvo.
    /// </summary>
    [AnimationHash("Main.Attack")]
    public AnimationStateConfiguration? CharacterAttack;

    [AnimationHash("Main.PostAttack")]
    public AnimationStateConfiguration? CharacterPostAttack;
}
