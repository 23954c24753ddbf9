/*
 * Places units with sphere colliders around a ground effect and reads which of them it marks. An
 * effect is created under a root and given a card, which sets the reach, side and target types;
 * the host is then stepped so that the effect can find the units, and only after that are the
 * marks read. A mark shows in two places that must agree: the unit's IsInRangeCount and the
 * effect's highlighted list. The circle and the line of impact points are both covered.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Halvern.Match;
using Halvern.StaticData.Data;
using Halvern.UI.Match;

namespace Halvern.Tests.MatchUi;

/// <summary>The ground effect under a preview marks the units the card's effect would hit.</summary>
public sealed class PlacingEffectTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The side comes from the player's isHuman flag, so an enemy unit is one whose player is not
    /// human.
    /// </summary>
    private static MatchEntityScene Unit(Vector3 at, bool enemy, bool targetable = true, TargetType type = TargetType.Mobile)
    {
        var go = new GameObject("unit");
        go.AddComponent<SphereCollider>().radius = 0.5f;
        var scene = go.AddComponent<MatchEntityScene>();
        var player = new MatchPlayer();
        player.data.isHuman = !enemy;
        scene.SetEntity(new MatchEntity
        {
            data = new MatchEntityData(default(DllMatchEntityData)) { targetable = targetable, type = type, viewVolume = 0.5f },
            player = player,
        });
        go.transform.position = at;
        return scene;
    }

    private static MatchCardData Card(CardEffectMode mode, float radius = 2f) =>
        new() { effectMode = mode, effectRadius = radius, targets = [TargetType.Mobile, TargetType.Aircraft] };

    /// <summary>
    /// The columns are mode, enemy, targetable, unit type and whether a mark is expected. The
    /// Building row fails on type, since Card lists only Mobile and Aircraft, and the row with the
    /// cast value expects no mark even on a unit that Enemy mode would hit.
    /// </summary>
    public static TheoryData<CardEffectMode, bool, bool, TargetType, bool> Cases => new()
    {
        { CardEffectMode.Enemy, true, true, TargetType.Mobile, true },
        { CardEffectMode.Enemy, false, true, TargetType.Mobile, false },
        { CardEffectMode.Ally, false, true, TargetType.Aircraft, true },
        { CardEffectMode.Ally, true, true, TargetType.Aircraft, false },
        { CardEffectMode.Ally, false, false, TargetType.Mobile, false },
        { CardEffectMode.Enemy, true, true, TargetType.Building, false },
        { (CardEffectMode)2, true, true, TargetType.Mobile, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_ring_marks_a_unit_in_reach_only_on_the_side_and_of_a_type_the_card_hits(CardEffectMode mode, bool enemy, bool targetable, TargetType type, bool marked)
    {
        var effect = PlacingEffect.Create<AreaOfEffect>(new GameObject("root").transform, "effect");
        // The inner unit stands about 1.41 from the centre, within the radius of 2; the outer one
        // is 6 away, so its 0.5 collider stays well out of reach.
        var inside = Unit(new Vector3(1f, 0f, 1f), enemy, targetable, type);
        var outside = Unit(new Vector3(6f, 0f, 0f), enemy, targetable, type);

        effect.SetCard(Card(mode));
        host.Step(2);

        Assert.Equal(marked ? 1 : 0, inside.IsInRangeCount);
        Assert.Equal(0, outside.IsInRangeCount);
        Assert.Equal(marked ? [inside] : [], effect.highlighted);
    }

    [Fact]
    public void A_unit_leaving_the_ring_or_the_ring_put_away_lets_go_of_the_mark()
    {
        var effect = PlacingEffect.Create<AreaOfEffect>(new GameObject("root").transform, "effect");
        var leaving = Unit(new Vector3(1f, 0f, 0f), enemy: true);
        var staying = Unit(new Vector3(0f, 0f, -1f), enemy: true);
        effect.SetCard(Card(CardEffectMode.Enemy));
        host.Step(2);
        Assert.Equal(2, effect.highlighted.Count);
        Assert.Equal(2f, effect.circle!.Radius);
        Assert.True(effect.Shown);

        // Moves the unit without telling the effect; the next step must release its mark and leave
        // the other unit's alone.
        leaving.transform.position = new Vector3(8f, 0f, 0f);
        host.Step();
        Assert.Equal(0, leaving.IsInRangeCount);
        Assert.Equal(1, staying.IsInRangeCount);

        // Taking the card away has to release the remaining unit too, or its count would stay
        // raised with no ring on the ground.
        effect.SetCard(null);
        host.Step(2);
        Assert.Equal(0, staying.IsInRangeCount);
        Assert.Empty(effect.highlighted);
        Assert.False(effect.Shown);
    }

    [Fact]
    public void A_line_has_a_trigger_at_each_impact_point_and_marks_what_they_reach()
    {
        var effect = PlacingEffect.Create<LineOfEffect>(new GameObject("root").transform, "line");
        effect.Setup(6f, 4, 0.5f);
        effect.SetCard(Card(CardEffectMode.Enemy, 0.5f));
        // Four points over a length of 6 leave three gaps of 2, with a trigger at both ends.
        Assert.Equal([0f, 2f, 4f, 6f], effect.colliders.Select(c => c.center.Z));
        Assert.All(effect.colliders, c => Assert.True(c.enabled && c.isTrigger && c.radius == 0.5f));

        // The player's lines run towards the enemy's side.
        var last = Unit(new Vector3(0f, 0f, -6f), enemy: true);
        // The triggers have positive local Z but reach the unit at world Z -6, so this one at +3
        // lies on the far side of the line's start.
        var behind = Unit(new Vector3(0f, 0f, 3f), enemy: true);
        host.Step(2);
        Assert.Equal(1, last.IsInRangeCount);
        Assert.Equal(0, behind.IsInRangeCount);

        // Fewer points than before: only enabled colliders are compared, since those no longer
        // needed may remain in the list switched off.
        effect.Setup(6f, 2, 0.5f);
        Assert.Equal([0f, 6f], effect.colliders.Where(c => c.enabled).Select(c => c.center.Z));

        // A single point has no gap to divide the length by and sits at the start of the line.
        effect.Setup(6f, 1, 0.5f);
        Assert.Equal([0f], effect.colliders.Where(c => c.enabled).Select(c => c.center.Z));
    }
}
