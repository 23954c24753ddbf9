using Kestrune.StateMachine.Animation;

namespace Halvern.Unit;

/// <summary>A spell object on the field (a mire, a totem): placed, idle, spawning and dying only.</summary>
public class SpellUnitSprite : UnitSprite
{
    [AnimationHash("Main.Placement")]
    public AnimationStateConfiguration? SpellPlacement;

    [AnimationHash("Main.Idle")]
    public AnimationStateConfiguration? SpellIdle;

    [AnimationHash("Main.Spawn")]
    public AnimationStateConfiguration? SpellSpawn;

    [AnimationHash("Main.Dead")]
    public AnimationStateConfiguration? SpellDead;
}
