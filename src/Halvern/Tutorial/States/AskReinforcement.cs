namespace Halvern.Tutorial.States;

/// <summary>The hero asks for reinforcements: the cards come next.</summary>
public sealed class AskReinforcement : TutorialState
{
    public override void begin()
    {
        base.begin();
        Director.Say(Director.Hero, "tutorial_reinforcement");
        Complete();
    }

    protected override void NextState() => _machine.changeState<Cards>();
}
