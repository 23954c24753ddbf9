/*
 * Gives control back, shows a one-step task and routes played cards to the director. Each update
 * checks the enemy hero; once it has fallen, the card handler is removed, the task advances and
 * Victory follows.
 */
namespace Halvern.Tutorial.States;

/// <summary>The charge: cards and taps until the enemy hero falls.</summary>
public sealed class AttackEnemyHero : TutorialState
{
    private TaskWidget? taskWidget;

    public override void begin()
    {
        base.begin();
        var d = Director;
        d.ControlEnabled = true;
        d.Say(d.Hero, "tutorial_attackcharge");
        taskWidget = d.FtueMatchView?.CreateTask("task_defeathero", 1);
        if (d.MatchWindow is { } window)
        {
            window.onPlayCard = d.OnPlayCard;
        }
    }

    public override void update(float deltaTime)
    {
        base.update(deltaTime);
        var d = Director;
        // A missing enemy hero counts as defeated, so the state does not wait on an entity that is
        // gone.
        if (!completed && (d.EnemyHero is null || d.EnemyHero.IsDead()))
        {
            if (d.MatchWindow is { } window)
            {
                window.onPlayCard = null;
            }
            taskWidget?.Progress();
            Complete();
        }
    }

    protected override void NextState() => _machine.changeState<Victory>();
}
