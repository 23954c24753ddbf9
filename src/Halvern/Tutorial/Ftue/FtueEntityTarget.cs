/*
 * Keeps a pooled marker at the screen position of one unit. SetEntity places it and subscribes to
 * the unit's events; each reported move projects the world position through the battlefield
 * camera, and health at or below zero returns the marker to the pool. Disabling the marker
 * unsubscribes it.
 */
using System.Numerics;
using Engine.Core;
using Halvern.Match;
using Halvern.UI.Match;
using Kestrune.Pool;

namespace Halvern.UI.FTUE;

/// <summary>A marker of the tutorial overlay that follows one unit and goes back to its pool when the unit falls.</summary>
public sealed class FtueEntityTarget : SimplePoolableObject
{
    private readonly Action<Vector3> onMoved;
    private readonly Action<MatchEntityAttributes> onAttributes;

    public FtueEntityTarget()
    {
        onMoved = MoveTo;
        onAttributes = OnAttributes;
    }

    public MatchEntity? entity { get; private set; }

    public void SetEntity(MatchEntity unit)
    {
        if (ReferenceEquals(unit, entity))
        {
            return;
        }
        // Detach from the previous unit first, or its moves would still pull the marker away.
        ClearEntity();
        // The move event only reports later moves, so a unit standing still needs this first
        // placement.
        MoveTo(unit.worldPos);
        unit.onEntityMoved += onMoved;
        unit.onAttributeChanged += onAttributes;
        entity = unit;
    }

    public void ClearEntity()
    {
        if (entity is null)
        {
            return;
        }
        entity.onEntityMoved -= onMoved;
        entity.onAttributeChanged -= onAttributes;
        entity = null;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ClearEntity();
    }

    private void MoveTo(Vector3 world)
    {
        if (BattlefieldCamera.Find() is { } camera && transform is RectTransform rect)
        {
            var p = camera.WorldToScreenPoint(world);
            FtueMatchView.MoveTo(rect, new Vector2(p.X, p.Y));
        }
    }

    private void OnAttributes(MatchEntityAttributes attributes)
    {
        if (attributes.health <= 0)
        {
            PutInPool();
        }
    }
}
