using Kestrune.StateMachine.Animation;

namespace Halvern.Unit.States;

/// <summary>Base of the unit states: the way back from an aim (to the held target, or turning away from it).</summary>
public abstract class UnitState : AnimationState<UnitContext>
{
    protected UnitState(string name)
        : base(name)
    {
    }

    protected IUnitData Unit => _context.unitData;

    protected void Back()
    {
        if (Unit.hasTarget)
        {
            _machine.changeState<IdleTarget>();
        }
        else
        {
            _machine.changeState<TargetToIdle>();
        }
    }
}
