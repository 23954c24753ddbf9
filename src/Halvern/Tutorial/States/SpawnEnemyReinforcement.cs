/*
 * Lets the enemy hero speak, spawns its reinforcements and turns on its auto attack, all within
 * begin.
 */
namespace Halvern.Tutorial.States;

/// <summary>The enemy hero calls its reinforcements and starts fighting by itself.</summary>
public sealed class SpawnEnemyReinforcement : TutorialState
{
    public override void begin()
    {
        base.begin();
        Director.Say(Director.EnemyHero, "tutorial_enemyready");
        foreach (var marker in Director.enemyReinforcement)
        {
            // SpawnUnit already places the unit and sets its auto attack; the units view has to be
            // told separately. Markers that yield no unit are skipped.
            if (Director.SpawnUnit(marker) is { } unit)
            {
                Director.UnitsView?.ShowUnit(unit);
            }
        }
        if (Director.EnemyHero is { } enemy)
        {
            Director.Match?.SetAutoAttack(enemy, true);
        }
        Complete();
    }

    protected override void NextState() => _machine.changeState<AskReinforcement>();
}
