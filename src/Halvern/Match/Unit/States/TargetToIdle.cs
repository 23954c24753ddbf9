/*
 * A target found mid-turn leads straight to IdleTarget, without passing through IdleToTarget; a
 * completed turn ends in Idle.
 */
namespace Halvern.Unit.States;

/// <summary>Turning away from a lost target.</summary>
public sealed class TargetToIdle() : UnitState("TargetToIdle")
{
    public override void reason()
    {
        if (Unit.hasTarget)
        {
            _machine.changeState<IdleTarget>();
        }
    }

    public override void onCompleted() => _machine.changeState<Idle>();
}
