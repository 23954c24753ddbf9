/*
 * Brings the enemy hero into the match and sends it to its marker with control closed, completing
 * when it arrives, or at once if the hero or marker is missing.
 */
using System.Numerics;

namespace Halvern.Tutorial.States;

/// <summary>The enemy hero shows and walks to its place.</summary>
public sealed class SpawnEnemyHero : TutorialState
{
    private Vector2 destination;

    public override void begin()
    {
        base.begin();
        var d = Director;
        d.ControlEnabled = false;
        if (d.EnemyHero is not { } enemy || d.enemyHeroMoveTarget is not { } target)
        {
            Complete();
            return;
        }
        enemy.ShowScene();
        d.Match?.Spawn(enemy);
        d.UnitsView?.ShowHero(enemy);
        // Kept for update, which measures arrival against the same ground point the move order was
        // given.
        destination = new Vector2(target.position.X, target.position.Z);
        d.Match?.Move(enemy, destination);
    }

    public override void update(float deltaTime)
    {
        base.update(deltaTime);
        // The squared distance below 1 means within one unit of the marker.
        if (!completed && Director.EnemyHero is { } enemy && Vector2.DistanceSquared(enemy.pos, destination) < 1f)
        {
            Complete();
        }
    }

    protected override void NextState() => _machine.changeState<SpawnEnemyReinforcement>();
}
