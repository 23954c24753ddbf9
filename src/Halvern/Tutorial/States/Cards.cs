/*
 * Teaches card play by showing the hand with only slot 0 unlocked and taking over the match
 * window's play handler. OnPlayCard forwards each play to the director and counts the successes,
 * and the first one unlocks the other slots. update shows a reminder when the hand is idle and,
 * after the third success, removes the handler and completes, leading to AttackEnemyHero.
 */
using Halvern.UI.Match;

namespace Halvern.Tutorial.States;

/// <summary>The card lesson: drag the first card, then two more; an idle hand gets the drop hint on each slot in turn.</summary>
public sealed class Cards : TutorialState
{
    public const int Goal = 3;
    public const float RemindAfter = 0.7f;

    private int spawnCards;
    private bool activeRemind;
    private uint cardIndex;
    private float timerSinceLastCard;
    private TaskWidget? taskWidget;
    private readonly InGameCard.playCardDelegate onPlayCard;

    public Cards()
    {
        onPlayCard = OnPlayCard;
    }

    public int SpawnCards => spawnCards;

    public uint ReminderSlot => cardIndex;

    public override void begin()
    {
        base.begin();
        var d = Director;
        taskWidget = d.FtueMatchView?.CreateTask("task_cards", Goal);
        d.FtueMatchView?.QuitCinematic();
        spawnCards = 0;
        if (d.MatchWindow is { } window)
        {
            window.CardVisibles = true;
            window.onPlayCard = onPlayCard;
            if (window.GetCardSlot(0) is { } first)
            {
                d.FtueMatchView?.ShowDropCardAtPos(Kestrune.UI.Utilities.GetScreenPostion(first.transform));
            }
            // Locking slots 1 to 3 leaves slot 0 as the card to drag; OnPlayCard unlocks them
            // after the first success.
            for (uint slot = 1; slot < 4; slot++)
            {
                window.GetCardSlot(slot)?.Lock();
            }
        }
        d.FtueMatchView?.ShowTextAt("tutorial_dragcard", HintPosition);
        d.CommandPoints = 6f;
    }

    public SpawnCardResult OnPlayCard(int slot, System.Numerics.Vector2 pos, out float delay)
    {
        var d = Director;
        var result = d.OnPlayCard(slot, pos, out delay);
        // A failed play also restarts the idle timer and hides the hint, but only a success counts
        // towards the goal.
        timerSinceLastCard = 0f;
        d.FtueMatchView?.HideDropCard();
        activeRemind = false;
        if (result == SpawnCardResult.success)
        {
            spawnCards++;
            taskWidget?.Progress();
        }
        // The count stays at 1 until the second success, so a failed play in between runs this
        // block again.
        if (spawnCards == 1 && d.MatchWindow is { } window)
        {
            d.FtueMatchView?.HideText();
            for (uint s = 1; s < 4; s++)
            {
                window.GetCardSlot(s)?.Unlock();
            }
        }
        return result;
    }

    public override void update(float deltaTime)
    {
        base.update(deltaTime);
        if (completed)
        {
            return;
        }
        var d = Director;
        if (spawnCards > 0)
        {
            timerSinceLastCard += deltaTime;
            // activeRemind limits the hint to one per idle spell; the next play clears it and lets
            // the timer start over.
            if (timerSinceLastCard > RemindAfter && !activeRemind)
            {
                // The mask wraps the index over four slots. It steps before use, so from the
                // initial 0 the first reminder goes to slot 1, and after slot 3 comes slot 0.
                cardIndex = (cardIndex + 1) & 3;
                if (d.MatchWindow?.GetCardSlot(cardIndex) is { } card)
                {
                    d.FtueMatchView?.ShowDropCardAtPos(Kestrune.UI.Utilities.GetScreenPostion(card.transform));
                }
                activeRemind = true;
            }
        }
        // This threshold has to agree with Goal, which sets the task widget's count: more than 2
        // means the third success.
        if (spawnCards > 2)
        {
            // The reminder above may have shown a hint in this same frame, so it is hidden again
            // before leaving.
            d.FtueMatchView?.HideDropCard();
            if (d.MatchWindow is { } window)
            {
                window.onPlayCard = null;
            }
            Complete();
        }
    }

    protected override void NextState() => _machine.changeState<AttackEnemyHero>();
}
