namespace Halvern.Unit.States;

/// <summary>The unit appears on the field, then idles.</summary>
public sealed class Spawn() : UnitState("Spawn")
{
    public override void onCompleted() => _machine.changeState<Idle>();
}
