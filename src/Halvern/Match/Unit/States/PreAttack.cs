/*
 * Clearing isAttacking during the wind-up leaves through Back; a completed wind-up goes on to
 * Attack.
 */
namespace Halvern.Unit.States;

/// <summary>Winding up a salvo.</summary>
public sealed class PreAttack() : UnitState("PreAttack")
{
    public override void reason()
    {
        if (!Unit.isAttacking)
        {
            Back();
        }
    }

    public override void onCompleted() => _machine.changeState<Attack>();
}
