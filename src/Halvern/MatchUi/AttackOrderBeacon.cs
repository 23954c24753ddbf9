using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvern.Match;

namespace Halvern.UI.Match;

/// <summary>
/// Marks a hero order on the battlefield: a marker on the ground point the hero walks to, or a ring on the unit it
/// attacks or walks to, following that unit and leaving when it dies.
/// </summary>
public sealed class AttackOrderBeacon : Behaviour, ILateUpdate
{
    public enum Kind
    {
        None,
        Point,
        Attack,
        Follow,
    }

    /// <summary>The ground marker shown for a point order.</summary>
    public GameObject? staticObject;

    /// <summary>The ring shown on a followed unit.</summary>
    public GameObject? targetRing;

    private MatchEntity? entity;
    private MatchEntity? hero;
    private Vector3 targetPos;
    private Kind kind;

    public Kind Shown => gameObject.activeSelf ? kind : Kind.None;

    public MatchEntity? Target => entity;

    public MatchEntity? Hero => hero;

    public Vector3 TargetPos => targetPos;

    public void SetPosition(Vector3 point)
    {
        targetPos = point;
        entity = null;
        kind = Kind.Point;
        staticObject?.SetActive(true);
        targetRing?.SetActive(false);
        gameObject.SetActive(true);
        Follow(point);
    }

    public void SetEntity(MatchEntity target, bool attack)
    {
        entity = target;
        kind = attack ? Kind.Attack : Kind.Follow;
        staticObject?.SetActive(false);
        targetRing?.SetActive(true);
        gameObject.SetActive(true);
        Follow(target.worldPos);
    }

    public void SetHero(MatchEntity? own) => hero = own;

    /// <summary>Back to the pool: hidden and following nothing.</summary>
    public void Pool()
    {
        entity = null;
        hero = null;
        kind = Kind.None;
        gameObject.SetActive(false);
    }

    public void LateUpdate()
    {
        if (entity is not null)
        {
            if (entity.IsDead())
            {
                Pool();
                return;
            }
            targetPos = entity.worldPos;
        }
        if (kind != Kind.None)
        {
            Follow(targetPos);
        }
    }

    private void Follow(Vector3 world)
    {
        if (BattlefieldCamera.Find() is not { } camera || transform.parent is not RectTransform parent)
        {
            return;
        }
        var screen = camera.WorldToScreenPoint(world);
        var uiCamera = GetComponentInParent<Canvas>()?.rootCanvas.eventCamera;
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(parent, new Vector2(screen.X, screen.Y), uiCamera, out var point))
        {
            transform.position = point;
        }
    }
}
