/*
 * Leads the hero through the move targets one at a time. begin shows the first target and opens
 * control; each update compares the hero's place with the active target, and reaching it collects
 * it and lets NextTarget bring up the next. A null activeTarget is the sign that none are left,
 * and the following update then closes control and completes the lesson.
 */
using System.Numerics;

namespace Halvern.Tutorial.States;

/// <summary>The hero walks to each move target in turn, a finger pointing at the next one.</summary>
public sealed class MoveState : TutorialState
{
    private MoveTarget? activeTarget;
    private TaskWidget? taskWidget;
    private int index;

    public MoveTarget? ActiveTarget => activeTarget;

    public override void begin()
    {
        base.begin();
        var d = Director;
        if (d.MatchWindow is { } window)
        {
            window.CardVisibles = false;
            window.ShowTimer = false;
            window.ShowScores = false;
            window.Open();
        }
        if (d.moveTargets.Length > 0)
        {
            activeTarget = d.moveTargets[0];
            activeTarget.gameObject.SetActive(true);
            d.FtueMatchView?.PointAt(activeTarget.transform.position);
            d.FtueMatchView?.ShowTextAt("tutorial_movehero", HintPosition, activeTarget.transform.position);
        }
        d.ControlEnabled = true;
    }

    public override void update(float deltaTime)
    {
        base.update(deltaTime);
        // The base update may already have moved on to the next lesson, so a completed lesson must
        // not touch the finger or control again.
        if (completed)
        {
            return;
        }
        var d = Director;
        if (activeTarget is null)
        {
            d.FtueMatchView?.StopPointing();
            d.ControlEnabled = false;
            Complete();
            return;
        }
        var spot = activeTarget.transform.position;
        // The finger goes as soon as the hero is ordered close enough to the target, and returns
        // if a later order leads elsewhere.
        if (d.HeroMoving && Vector2.Distance(d.HeroDestination, new Vector2(spot.X, spot.Z)) <= activeTarget.collectRadius)
        {
            d.FtueMatchView?.StopPointing();
        }
        else
        {
            d.FtueMatchView?.PointAt(spot);
        }
        if (d.Hero is { } hero && Vector3.Distance(hero.worldPos, spot) <= activeTarget.collectRadius)
        {
            d.FtueMatchView?.HideText();
            activeTarget.OnCollect();
            activeTarget.Hide();
            NextTarget();
        }
    }

    private void NextTarget()
    {
        var d = Director;
        taskWidget?.Progress();
        index++;
        if (index >= d.moveTargets.Length)
        {
            activeTarget = null;
            return;
        }
        if (taskWidget is null)
        {
            // The counter appears only once the first of several targets is reached, so that one
            // is counted here: with 3 targets it starts at 1, and the call at the top of the
            // method adds the second and third. A single target gets no counter.
            taskWidget = d.FtueMatchView?.CreateTask("task_move", d.moveTargets.Length);
            taskWidget?.Progress();
        }
        activeTarget = d.moveTargets[index];
        activeTarget.gameObject.SetActive(true);
    }

    protected override void NextState() => _machine.changeState<AttackState>();
}
