namespace Halvern.Tutorial.States;

/// <summary>The enemy hero provokes from its side of the field.</summary>
public sealed class EnemyHero : TutorialState
{
    public override void begin()
    {
        base.begin();
        Director.Say(Director.EnemyHero, "tutorial_enemyprovoke");
        Complete();
    }

    protected override void NextState() => _machine.changeState<Towers>();
}
