namespace Halvern.Unit.States;

/// <summary>A salvo under way: the first bullet leaves on entry, the salvo's ammunition is pooled on exit.</summary>
public sealed class Attack() : UnitState("Attack")
{
    public override void begin()
    {
        base.begin();
        Unit.StartAttack();
    }

    public override void reason()
    {
        if (!Unit.isAttacking)
        {
            _machine.changeState<PostAttack>();
        }
    }

    public override void end()
    {
        base.end();
        Unit.StopAttack();
    }
}
