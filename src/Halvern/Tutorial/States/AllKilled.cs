/*
 * Takes control from the player, lets the hero speak and completes in the same call, with
 * EnemyHero as the next state.
 */
namespace Halvern.Tutorial.States;

/// <summary>The hero comments on the cleared field.</summary>
public sealed class AllKilled : TutorialState
{
    public override void begin()
    {
        base.begin();
        Director.ControlEnabled = false;
        Director.Say(Director.Hero, "tutorial_allkilled");
        Complete();
    }

    protected override void NextState() => _machine.changeState<EnemyHero>();
}
