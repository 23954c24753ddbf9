using Halvern.Manager;

namespace Halvern.Unit.States;

/// <summary>Aiming: stretched or squeezed to end exactly when the bullet leaves.</summary>
public sealed class PreShot() : UnitState("PreShot")
{
    public override void begin()
    {
        stateDuration = (float)(Unit.bulletStart - MatchManager.FrameTime);
        if (stateDuration <= 0f)
        {
            // The bullet start has passed: no speed is fitted to a duration of zero, the aim ends at once.
            stateDuration = 0f;
            isComplete = false;
            timer = 0f;
            Complete();
            return;
        }
        base.begin();
    }

    public override bool ShouldComplete() => true;

    public override void reason()
    {
        if (Unit.isInterupt)
        {
            Back();
        }
    }

    public override void onCompleted() => _machine.changeState<Shot>();
}
