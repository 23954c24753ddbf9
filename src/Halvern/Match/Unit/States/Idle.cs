/*
 * Movement is tested before the target, and a target counts only when the context's supportTarget
 * is set.
 */
namespace Halvern.Unit.States;

/// <summary>Standing without a target.</summary>
public sealed class Idle() : UnitState("Idle")
{
    public override void reason()
    {
        if (Unit.isMoving)
        {
            _machine.changeState<Move>();
        }
        else if (_context.supportTarget && Unit.hasTarget)
        {
            _machine.changeState<IdleToTarget>();
        }
    }
}
