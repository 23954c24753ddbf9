namespace Halvern.Unit.States;

/// <summary>Firing: the animation's "PlayBullet" frame event fires; an animation that ends without having fired fires at its end.</summary>
public sealed class Shot() : UnitState("Shot")
{
    public override void reason()
    {
        if (Unit.isInterupt)
        {
            Back();
        }
    }

    public override void onCompleted()
    {
        if (Unit.isShotting)
        {
            Unit.PlayBullet();
        }
        Back();
    }
}
