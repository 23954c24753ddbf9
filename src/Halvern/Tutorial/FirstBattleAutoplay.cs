using System.Numerics;
using Engine.UI;
using Halvern.Tutorial.States;
using Halvern.UI.Match;

namespace Halvern.Tutorial;

/// <summary>
/// Plays the first battle as a player would, through pointer input at the real controls: taps on the battlefield
/// for the hero, cards dragged from the hand, Continue on the result. Scripted runs and tests drive it frame by frame.
/// </summary>
public sealed class FirstBattleAutoplay
{
    private readonly TutorialManager director;
    private readonly Func<Vector2, bool> tap;
    private readonly Func<Vector2, Vector2, bool> drag;
    private readonly Func<bool> dragging;
    private int cooldown;
    private bool continued;

    /// <param name="tap">Presses a screen point.</param>
    /// <param name="drag">Drags from one screen point to another.</param>
    /// <param name="dragging">Whether a drag is still under way.</param>
    public FirstBattleAutoplay(TutorialManager director, Func<Vector2, bool> tap, Func<Vector2, Vector2, bool> drag, Func<bool> dragging)
    {
        this.director = director;
        this.tap = tap;
        this.drag = drag;
        this.dragging = dragging;
    }

    public int CardsDragged { get; private set; }

    /// <summary>Whether Continue was pressed on the result.</summary>
    public bool Continued => continued;

    public static Vector2 ScreenOf(Vector3 world)
    {
        if (BattlefieldCamera.Find() is not { } camera)
        {
            return Vector2.Zero;
        }
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>One frame's decision; true once the result's Continue was pressed.</summary>
    public bool Step()
    {
        if (continued)
        {
            return true;
        }
        if (cooldown > 0 || dragging())
        {
            cooldown = Math.Max(0, cooldown - 1);
            return false;
        }
        var d = director;
        var hero = d.Hero;
        var busy = hero is null || d.Match is not { } match || match.IsAttacking(hero);
        switch (d.CurrentState)
        {
            case MoveState move when move.ActiveTarget is { } target && !d.HeroMoving:
                Tap(target.transform.position, 10);
                break;
            case AttackState attack when d.ControlEnabled && attack.ActiveEntity is { } enemy && !busy:
                Tap(enemy.worldPos, 10);
                break;
            case Towers towers when towers.Standing.Count > 0 && !busy && !d.HeroMoving:
                Tap(towers.Standing[0].worldPos, 20);
                break;
            case Heal heal when heal.HealEntity is { } spot && !d.HeroMoving:
                Tap(spot.worldPos, 20);
                break;
            case Cards:
                DragCard(new Vector3(CardsDragged % 2 == 0 ? -2f : 2f, 0f, 4f));
                break;
            case AttackEnemyHero when d.EnemyHero is { } enemy:
                if (d.CommandPoints >= 4 && CardsDragged < 12)
                {
                    DragCard(new Vector3(0f, 0f, 2f));
                }
                else if (!busy)
                {
                    Tap(enemy.worldPos, 20);
                }
                break;
            case Victory when d.MatchResultWindow is { IsOpened: true } result && result.continueButton is { } button:
                continued = tap(RectTransformUtility.ScreenCenter(button.gameObject));
                break;
        }
        return continued;
    }

    private void Tap(Vector3 world, int wait)
    {
        tap(ScreenOf(world));
        cooldown = wait;
    }

    /// <summary>Drags the first unlocked, affordable card of the hand onto the world point.</summary>
    private void DragCard(Vector3 world)
    {
        if (director.MatchWindow is not { } window)
        {
            return;
        }
        for (int slot = 0; slot < 4 && slot < window.deck.Length; slot++)
        {
            var card = window.deck[slot];
            if (!card.gameObject.activeInHierarchy || card.Locked || card.GetData() is not { } data || data.commandPoints > director.CommandPoints)
            {
                continue;
            }
            if (drag(RectTransformUtility.ScreenCenter(card.gameObject), ScreenOf(world)))
            {
                CardsDragged++;
                cooldown = 15;
            }
            return;
        }
    }
}
