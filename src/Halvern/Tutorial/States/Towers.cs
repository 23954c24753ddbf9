/*
 * Runs the lesson in which the player fells the practice towers. begin opens the units view, turns
 * on the scores and spawns a tower per marker into entities, which holds those still standing.
 * update keeps the idle timer and the finger, then takes fallen towers off the list, and completes
 * once the list is empty.
 */
using Halvern.Match;
using Halvern.UI.Match;

namespace Halvern.Tutorial.States;

/// <summary>The enemy's practice towers: each one felled scores; a finger reminds an idle player after 10 s.</summary>
public sealed class Towers : TutorialState
{
    public const float RemindAfter = 10f;

    private readonly List<MatchEntity> entities = new();
    private TaskWidget? taskWidget;
    /// <summary>
    /// Lesson time since the hero was last seen attacking; it grows only while he is not.
    /// </summary>
    private float timerSinceAction;
    private bool activeRemind;

    public IReadOnlyList<MatchEntity> Standing => entities;

    public bool Reminding => activeRemind;

    public override void begin()
    {
        base.begin();
        var d = Director;
        d.UnitsView?.Open();
        if (d.Hero is { } hero)
        {
            d.UnitsView?.ShowHero(hero);
        }
        if (d.MatchWindow is { } window)
        {
            window.ShowScores = true;
        }
        taskWidget = d.FtueMatchView?.CreateTask("task_towers", d.towers.Length);
        entities.Clear();
        foreach (var marker in d.towers)
        {
            if (d.SpawnUnit(marker) is { } tower)
            {
                entities.Add(tower);
                d.UnitsView?.ShowTower(tower);
            }
        }
        d.ControlEnabled = true;
    }

    public override void update(float deltaTime)
    {
        base.update(deltaTime);
        if (completed)
        {
            return;
        }
        var d = Director;
        if (d.Hero is { } hero && d.Match is { } match && match.IsAttacking(hero))
        {
            // Attacking ends the idle spell, and the finger is taken away only if this reminder
            // put it there.
            timerSinceAction = 0f;
            if (activeRemind)
            {
                activeRemind = false;
                d.FtueMatchView?.StopPointing();
            }
        }
        else
        {
            timerSinceAction += deltaTime;
            // activeRemind makes the finger come once per idle spell, not each frame; it points at
            // the first tower still standing.
            if (timerSinceAction > RemindAfter && !activeRemind && entities.Count > 0)
            {
                activeRemind = true;
                d.FtueMatchView?.PointAt(entities[0].worldPos);
            }
        }
        for (int i = 0; i < entities.Count; i++)
        {
            if (entities[i].IsDead())
            {
                var camera = BattlefieldCamera.Find();
                var screen = camera?.WorldToScreenPoint(entities[i].worldPos) ?? default;
                d.MatchWindow?.ScorePlayerFrom(new System.Numerics.Vector2(screen.X, screen.Y));
                taskWidget?.Progress();
                // Removing shifts the later indices, so the loop ends here. Two towers dead in the
                // same frame score in two successive updates, each with its own progress step.
                entities.RemoveAt(i);
                return;
            }
        }
        // Reached the update after the last tower is removed, or on the first update if no tower
        // could be spawned.
        if (entities.Count == 0)
        {
            timerSinceAction = 0f;
            d.FtueMatchView?.StopPointing();
            Complete();
        }
    }

    protected override void NextState() => _machine.changeState<Heal>();
}
