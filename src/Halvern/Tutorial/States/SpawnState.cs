/*
 * Shows the hero created earlier with the match, then completes at once, leaving only the end
 * delay.
 */
namespace Halvern.Tutorial.States;

/// <summary>The hero appears on the field.</summary>
public sealed class SpawnState : TutorialState
{
    public override void begin()
    {
        base.begin();
        Director.Hero?.ShowScene();
        Complete();
    }

    protected override void NextState() => _machine.changeState<HeroIntro>();
}
