/*
 * Spawns a healing point and points at it, then compares squared distances on each update to steer
 * the pointer and to notice the hero's arrival. Arrival removes the point, heals the hero, takes
 * control away and leads to SpawnEnemyHero; if nothing was spawned the state completes at once.
 */
using System.Numerics;
using Halvern.Match;

namespace Halvern.Tutorial.States;

/// <summary>A healing point appears: walking the hero onto it heals it to full.</summary>
public sealed class Heal : TutorialState
{
    private bool isPointing;
    private MatchEntity? healEntity;

    public MatchEntity? HealEntity => healEntity;

    public override void begin()
    {
        base.begin();
        var d = Director;
        d.Say(d.Hero, "tutorial_heal");
        healEntity = d.SpawnUnit(d.healSpawn);
        if (healEntity is not null)
        {
            d.FtueMatchView?.PointAt(healEntity.worldPos);
            isPointing = true;
        }
        else
        {
            Complete();
        }
    }

    public override void update(float deltaTime)
    {
        base.update(deltaTime);
        if (completed || healEntity is not { } spot)
        {
            return;
        }
        var d = Director;
        // This tests where the hero is heading, so the pointer goes once the spot is chosen and
        // returns if the hero is sent elsewhere. The limit is a squared distance: 2 means about
        // 1.41 units.
        if (Vector2.DistanceSquared(spot.pos, d.HeroDestination) < 2f)
        {
            d.FtueMatchView?.StopPointing();
            isPointing = false;
        }
        else if (!isPointing)
        {
            d.FtueMatchView?.PointAt(spot.worldPos);
            isPointing = true;
        }
        if (d.Hero is { } hero && Vector2.DistanceSquared(spot.pos, hero.pos) < 2f)
        {
            d.Match?.Kill(spot);
            d.Match?.RemoveEntity(spot);
            d.HealHero();
            d.FtueMatchView?.StopPointing();
            healEntity = null;
            d.ControlEnabled = false;
            Complete();
        }
    }

    protected override void NextState() => _machine.changeState<SpawnEnemyHero>();
}
