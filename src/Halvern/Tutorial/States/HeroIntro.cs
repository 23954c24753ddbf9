/*
 * Lets the hero speak its opening line and completes in the same call, with MoveState next.
 */
namespace Halvern.Tutorial.States;

/// <summary>The hero introduces itself.</summary>
public sealed class HeroIntro : TutorialState
{
    public override void begin()
    {
        base.begin();
        Director.Say(Director.Hero, "tutorial_intro");
        Complete();
    }

    protected override void NextState() => _machine.changeState<MoveState>();
}
