/*
 * Scales the walk by the unit's movingSpeed in update, while reason picks the next state once the
 * unit stops or, with supportTarget set, starts to fire.
 */
using Kestrune.Sprites;

namespace Halvern.Unit.States;

/// <summary>Walking: the walk cycle and the state's clock follow the unit's real speed over the ground.</summary>
public sealed class Move() : UnitState("Move")
{
    public float spriteAnimationDuration;

    public override void begin()
    {
        base.begin();
        if (hasSpriteAnimation)
        {
            spriteAnimationDuration = stateConfig!.spriteAnimation!.Duration;
        }
    }

    public override void update(float deltaTime)
    {
        if (hasSpriteAnimation)
        {
            // Without a positive Fps the divisor is 1, so the division stays valid. With
            // movingSpeed 2, Fps 10 and a duration of 0.8, k is 0.2, the player's Speed 0.16, and
            // the state's clock runs at a fifth.
            float fps = stateConfig!.spriteAnimation is SpriteAnimation { Fps: > 0f } s ? s.Fps : 1f;
            float k = Unit.movingSpeed / fps;
            if (_context.spritePlayer is { } player)
            {
                player.Speed = k * spriteAnimationDuration;
            }
            deltaTime *= k;
        }
        base.update(deltaTime);
    }

    public override void reason()
    {
        if (Unit.isMoving)
        {
            // Without supportTarget the firing flags are ignored and the walk goes on.
            if (!_context.supportTarget)
            {
                return;
            }
            if (Unit.isAttacking)
            {
                _machine.changeState<PreAttack>();
            }
            else if (Unit.isShotting)
            {
                _machine.changeState<PreShot>();
            }
        }
        else if (_context.supportTarget && Unit.hasTarget)
        {
            _machine.changeState<IdleToTarget>();
        }
        else
        {
            _machine.changeState<Idle>();
        }
    }
}
