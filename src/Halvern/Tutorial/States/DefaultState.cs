/*
 * Polls the director on each update and completes the first time IsReady holds, handing over to
 * IntroState.
 */
namespace Halvern.Tutorial.States;

/// <summary>Waits for the battle's windows.</summary>
public sealed class DefaultState : TutorialState
{
    public override void update(float deltaTime)
    {
        base.update(deltaTime);
        if (!completed && Director.IsReady)
        {
            Complete();
        }
    }

    protected override void NextState() => _machine.changeState<IntroState>();
}
