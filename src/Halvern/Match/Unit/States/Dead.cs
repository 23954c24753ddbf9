namespace Halvern.Unit.States;

/// <summary>Dying; its end returns the object to its pool.</summary>
public sealed class Dead() : UnitState("Dead")
{
    public override void onCompleted() => Unit.OnDead();
}
