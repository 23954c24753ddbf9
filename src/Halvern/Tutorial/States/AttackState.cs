/*
 * Feeds enemies to the hero through a cycle in update: wait out spawnDelay, spawn a unit, watch it
 * until it is dead, then wait again. activeEntity is null between units, and that is what triggers
 * NextUnit. When unitIndex finds no further spawn marker the state completes and AllKilled
 * follows.
 */
using Halvern.Match;

namespace Halvern.Tutorial.States;

/// <summary>Enemies come one by one: the hero fights the first two by itself, the player taps the later ones.</summary>
public sealed class AttackState : TutorialState
{
    private int unitIndex = -1;
    private float spawnDelay = 1f;
    private MatchEntity? activeEntity;
    private TaskWidget? taskWidget;
    private bool showPointing;

    public MatchEntity? ActiveEntity => activeEntity;

    public override void begin()
    {
        base.begin();
        var d = Director;
        d.ControlEnabled = false;
        showPointing = false;
        // NextUnit increments before it looks up the marker, so starting at -1 makes the first
        // unit index 0.
        unitIndex = -1;
        d.FtueMatchView?.ShowTextAt("tutorial_autoattack", HintPosition);
        taskWidget = d.FtueMatchView?.CreateTask("task_tank", d.spawnPositions.Length);
        spawnDelay = 1.5f;
    }

    public override void update(float deltaTime)
    {
        base.update(deltaTime);
        if (completed)
        {
            return;
        }
        var d = Director;
        if (showPointing && d.Hero is { } hero && d.Match is { } match)
        {
            // The pointer disappears while the hero attacks and comes back if the attack stops
            // with a unit still active.
            if (match.IsAttacking(hero))
            {
                d.FtueMatchView?.StopPointing();
            }
            else if (activeEntity is not null)
            {
                d.FtueMatchView?.PointAt(activeEntity.worldPos);
            }
        }
        // The frame that uses up the delay still returns, so the spawn waits for the next one:
        // with 1.5 seconds and frames of 0.5, the third frame reaches 0 and the fourth spawns.
        if (spawnDelay > 0)
        {
            spawnDelay -= deltaTime;
            return;
        }
        if (activeEntity is null)
        {
            NextUnit();
            return;
        }
        if (activeEntity.IsDead())
        {
            if (unitIndex == 0)
            {
                d.Say(d.Hero, "tutorial_firstkill");
            }
            d.FtueMatchView?.StopPointing();
            activeEntity = null;
            taskWidget?.Progress();
            spawnDelay = 1f;
        }
    }

    private void NextUnit()
    {
        var d = Director;
        unitIndex++;
        if (d.GetSpawnConfig(unitIndex) is not { } marker)
        {
            d.FtueMatchView?.HideText();
            d.FtueMatchView?.StopPointing();
            Complete();
            return;
        }
        activeEntity = d.SpawnUnit(marker);
        // Indexes 0 and 1 are left to the hero; index 2 switches control on, and it stays on for
        // the units after it.
        if (unitIndex < 2)
        {
            d.FtueMatchView?.ShowTextAt("tutorial_autoattack", HintPosition);
            showPointing = false;
        }
        else
        {
            d.ControlEnabled = true;
            d.FtueMatchView?.ShowTextAt("tutorial_taptoattack", HintPosition);
            showPointing = true;
        }
    }

    protected override void NextState() => _machine.changeState<AllKilled>();
}
