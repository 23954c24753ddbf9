namespace Halvern.Unit.States;

/// <summary>Recovering from a salvo.</summary>
public sealed class PostAttack() : UnitState("PostAttack")
{
    public override void onCompleted() => Back();
}
