/*
 * Losing the target mid-turn drops back to Idle; only a turn that completes goes on to IdleTarget.
 */
namespace Halvern.Unit.States;

/// <summary>Turning towards a new target.</summary>
public sealed class IdleToTarget() : UnitState("IdleToTarget")
{
    public override void reason()
    {
        if (!Unit.hasTarget)
        {
            _machine.changeState<Idle>();
        }
    }

    public override void onCompleted() => _machine.changeState<IdleTarget>();
}
