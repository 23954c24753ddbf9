/*
 * Checks run in order of rank: movement, then a lost target, then firing; with isAttacking and
 * isShotting both set, the salvo through PreAttack wins over the single shot.
 */
namespace Halvern.Unit.States;

/// <summary>Holding a target, waiting for the next shot or salvo.</summary>
public sealed class IdleTarget() : UnitState("IdleTarget")
{
    public override void reason()
    {
        if (Unit.isMoving)
        {
            _machine.changeState<Move>();
        }
        else if (!Unit.hasTarget)
        {
            _machine.changeState<TargetToIdle>();
        }
        else if (Unit.isAttacking)
        {
            _machine.changeState<PreAttack>();
        }
        else if (Unit.isShotting)
        {
            _machine.changeState<PreShot>();
        }
    }
}
