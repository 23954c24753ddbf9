/*
 * Plays hero orders through the running match: a tap at a world position goes in, and the order's
 * answer is read back from the window's activeBeacon. A ground tap gives a point order, a tap on a
 * friendly entity a follow order and a tap on an enemy an attack order, each with its own target,
 * outline and path line. The last test works below the taps, on a pooled OrderPlacer laid over the
 * playable area.
 */
using System.Numerics;
using Engine.Core;
using Halvern.UI.Match;

namespace Halvern.Tests.MatchUi;

/// <summary>Taps on the battlefield order the hero; the beacon marks the order and leaves when it is done.</summary>
public sealed class HeroOrderTests : IDisposable
{
    private readonly MatchScreenFixture match = new();

    public void Dispose() => match.Dispose();

    [Fact]
    public void A_tap_on_the_ground_walks_the_hero_there_and_the_beacon_clears_on_arrival()
    {
        var window = match.StartCombat();
        var point = new Vector3(3f, 0f, 11f);

        match.Tap(point);

        // The beacon appears some time after the tap, so the test has to wait for it before
        // reading its fields.
        Assert.True(match.Until(() => window.activeBeacon is not null, 30), "the move is answered");
        Assert.Equal(AttackOrderBeacon.Kind.Point, window.activeBeacon!.Shown);
        Assert.InRange(Vector3.Distance(window.activeBeacon.TargetPos, point), 0f, 1f);
        Assert.False(window.activeBeacon.PathLine!.enabled, "a point order shows no path line");
        Assert.Null(window.activeBeacon.Outlined);
        Assert.True(match.Until(() => window.activeBeacon is null, 600), "the beacon leaves when the hero arrives");
        Assert.InRange(Vector3.Distance(match.Game.GetPlayerTitan()!.worldPos, point), 0f, 1.5f);
    }

    [Fact]
    public void A_tap_on_the_own_spring_follows_it_and_a_tap_on_an_enemy_attacks_it()
    {
        var window = match.StartCombat();
        // The same static id can belong to either side, so the owner is checked too. An entity
        // without a player fails the pattern and is passed over.
        var spring = match.Game.Entities.First(e => e.data?.staticId == 806 && e.player is { } p && !p.IsEnemy());

        match.Tap(spring.worldPos);

        Assert.True(match.Until(() => window.activeBeacon is not null, 30));
        Assert.Equal(AttackOrderBeacon.Kind.Follow, window.activeBeacon!.Shown);
        Assert.Same(spring, window.activeBeacon.Target);
        var hero = match.Game.GetPlayerTitan()!;
        var springSprite = spring.GetScene()!.UnitSprite!;
        Assert.Same(springSprite, window.activeBeacon.Outlined);
        Assert.Equal(1, springSprite.OutlineOperations);
        var path = window.activeBeacon.PathLine!;
        // The line's end points are read only after two more frames, which give it time to be
        // placed: point 0 at the hero, point 1 at the target.
        match.Frames(2);
        Assert.True(path.enabled && path.Line!.enabled, "the path line runs from the hero");
        Assert.Same(hero, path.Hero);
        Assert.True(Vector3.Distance(hero.worldPos, path.Line.GetPosition(0)) < 0.5f);
        Assert.True(Vector3.Distance(spring.worldPos, path.Line.GetPosition(1)) < 0.5f);

        // The enemy must be targetable and of a type listed in the hero's own targets, or the tap
        // could not be expected to end in an attack order.
        var enemy = match.Game.Entities.First(e => e.player is { } p && p.IsEnemy() && e.data is { targetable: true } d
            && d.staticId != 806 && hero.data!.targets.Contains(d.type));
        match.Tap(enemy.worldPos);

        // The follow beacon is still up at this moment, so waiting for any beacon would succeed at
        // once. The wait is for the kind to change.
        Assert.True(match.Until(() => window.activeBeacon?.Shown == AttackOrderBeacon.Kind.Attack, 30), "the attack is answered");
        Assert.Same(enemy, window.activeBeacon!.Target);
        // The spring's count returning from 1 to 0 shows that its outline was taken off when the
        // new order outlined the enemy.
        Assert.Equal(0, springSprite.OutlineOperations);
        Assert.Same(enemy.GetScene()!.UnitSprite, window.activeBeacon.Outlined);
        Assert.Same(hero, window.activeBeacon.PathLine!.Hero);
    }

    [Fact]
    public void An_order_preview_may_stand_on_every_area_and_its_ground_object_follows_it()
    {
        var window = match.StartCombat();
        var area = window.playableArea!;
        // Both templates are inactive, and the line template carries the poolable component
        // because the placer's lineTemplate field holds that type.
        var lineTemplate = new GameObject("OrderLine");
        lineTemplate.AddComponent<Kestrune.Pool.SimplePoolableObject>();
        lineTemplate.SetActive(false);
        var template = new GameObject("OrderPlacer", rectTransform: true);
        template.transform.SetParent(area.transform, false);
        var placerTemplate = template.AddComponent<OrderPlacer>();
        placerTemplate.lineTemplate = lineTemplate.GetComponent<Kestrune.Pool.SimplePoolableObject>();
        template.SetActive(false);
        var placer = Kestrune.Pool.SimplePoolManager.GetObjectFromPool<OrderPlacer>(template)!;
        placer.transform.SetParent(area.transform, false);

        placer.SetGrid(area.grid);
        // The placer lives on the UI canvas, so the battlefield point goes to screen coordinates
        // first and from there onto the area's rectangle, seen through the canvas's camera.
        var enemySide = MatchScreenFixture.ScreenOf(new Vector3(0f, 0f, -10f));
        var uiCamera = area.GetComponentInParent<Engine.UI.Canvas>()!.rootCanvas.eventCamera;
        Assert.True(Engine.UI.RectTransformUtility.ScreenPointToWorldPointInRectangle((RectTransform)area.transform, enemySide, uiCamera, out var at));
        placer.transform.position = at;
        placer.Snap();

        Assert.All(area.grid!.AllowedAreas!, allowed => Assert.Equal(1, allowed));
        Assert.False(area.grid.OverlayShown, "nothing is darkened for an order");
        // The preview was aimed at z -10. The limit of -6 leaves room for snapping to a cell while
        // still ruling out the own half.
        Assert.True(placer.GroundPoint.Z < -6f, $"the preview stands on the enemy half (z {placer.GroundPoint.Z})");
        Assert.Equal(placer.GroundPoint, placer.Line!.transform.position);

        // Going back to the pool must also give up the placer's hold on the area, which brings the
        // viewer count to zero.
        placer.PutInPool();
        Assert.Equal(0, area.grid.AreaViewers);
    }
}
