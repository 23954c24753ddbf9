using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Halvern.FX;
using Halvern.Match;
using Halvern.Unit;

namespace Halvern.UI.Match;

/// <summary>
/// Marks a hero order on the battlefield: a marker on the ground point the hero walks to, or a ring on the unit it
/// attacks or walks to, following that unit and leaving when it dies. A followed unit is tinted and outlined, and a
/// line runs from the hero to it.
/// </summary>
public sealed class AttackOrderBeacon : OrderBeacon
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

    public Color outlineColor = Color.white;

    /// <summary>Multiplied over the target's sprite at twice its value.</summary>
    public Color overlayColor = Color.white;

    private readonly UnitSprite.ColorOperation colorOperation = new(Color.white, EColorOperation.multiply);
    private readonly UnitSprite.ColorOperation outlineOperation = new(Color.white, EColorOperation.multiply);
    private UnitSprite? outlined;
    private TitanPathRenderer? titanPathRenderer;
    private MatchEntity? entity;
    private MatchEntity? hero;
    private Vector3 targetPos;
    private Kind kind;

    public Kind Shown => activated ? kind : Kind.None;

    public MatchEntity? Target => entity;

    public MatchEntity? Hero => hero;

    public Vector3 TargetPos => targetPos;

    /// <summary>The line from the hero to the target, on the battlefield.</summary>
    public TitanPathRenderer? PathLine => titanPathRenderer;

    /// <summary>The unit sprite now tinted and outlined, or none.</summary>
    public UnitSprite? Outlined => outlined;

    protected override void Awake()
    {
        colorOperation.color = overlayColor * 2f;
        outlineOperation.color = outlineColor;
        // The line lies in the world, under the units; the beacon itself is on the interface.
        var path = new GameObject("TitanPath");
        var line = path.AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.startWidth = 0.25f;
        line.endWidth = 0.25f;
        line.startColor = new Color(1f, 1f, 1f, 0.3f);
        line.endColor = new Color(1f, 0.95f, 0.6f, 0.8f);
        line.sharedMaterial = new Material("Sprites/Default") { Name = "titan path" };
        line.enabled = false;
        titanPathRenderer = path.AddComponent<TitanPathRenderer>();
        titanPathRenderer.enabled = false;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        ClearOutline();
        if (titanPathRenderer is not null)
        {
            Destroy(titanPathRenderer.gameObject);
            titanPathRenderer = null;
        }
    }

    public void SetPosition(Vector3 point)
    {
        ClearOutline();
        targetPos = point;
        entity = null;
        if (titanPathRenderer is not null)
        {
            titanPathRenderer.enabled = false;
        }
        kind = Kind.Point;
        staticObject?.SetActive(true);
        targetRing?.SetActive(false);
        Follow(point);
    }

    public void SetEntity(MatchEntity target, bool attack)
    {
        ClearOutline();
        entity = target;
        targetPos = target.worldPos;
        SetOutline();
        kind = attack ? Kind.Attack : Kind.Follow;
        staticObject?.SetActive(false);
        targetRing?.SetActive(true);
        Follow(target.worldPos);
    }

    public void SetHero(MatchEntity? own)
    {
        hero = own;
        if (titanPathRenderer is not null)
        {
            titanPathRenderer.transform.position = targetPos;
            titanPathRenderer.SetEntity(own);
            titanPathRenderer.enabled = own is not null;
        }
    }

    /// <summary>Tints and outlines the target's sprite, when it has a scene object.</summary>
    public void SetOutline()
    {
        if (entity?.GetScene()?.UnitSprite is { } sprite)
        {
            sprite.AddSpriteColorOperation(colorOperation);
            sprite.AddOutlineColorOperation(outlineOperation);
            outlined = sprite;
        }
    }

    public void ClearOutline()
    {
        if (outlined is not null)
        {
            outlined.RemoveSpriteColorOperation(colorOperation);
            outlined.RemoveOutlineColorOperation(outlineOperation);
            outlined = null;
        }
    }

    /// <summary>Back in the pool: the target loses its tint and outline, and the line goes.</summary>
    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        ClearOutline();
        if (titanPathRenderer is not null)
        {
            titanPathRenderer.SetEntity(null);
            titanPathRenderer.enabled = false;
        }
        entity = null;
        hero = null;
        kind = Kind.None;
    }

    public override void LateUpdate()
    {
        if (entity is not null && !poolTriggered)
        {
            if (entity.IsDead())
            {
                Pool();
            }
            else
            {
                targetPos = entity.worldPos;
            }
        }
        if (titanPathRenderer is not null && titanPathRenderer.enabled)
        {
            titanPathRenderer.transform.position = targetPos;
        }
        if (kind != Kind.None)
        {
            Follow(targetPos);
        }
        base.LateUpdate();
    }

    private void Follow(Vector3 world) => PlaceOver(transform, world);
}
