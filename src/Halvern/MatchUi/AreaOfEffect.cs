using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

namespace Halvern.UI.Match;

/// <summary>
/// The ground ring under a card's preview: it marks the card's effect radius and the units inside it. Hidden for a
/// card without an effect radius.
/// </summary>
public class AreaOfEffect : PlacingEffect
{
    public CirclePlacer? circle;

    private SphereCollider? trigger;

    protected override void Build()
    {
        if (ring is null)
        {
            return;
        }
        ring.sharedMaterial = new Material("Custom/AreaOverlay") { Name = "placing ring" };
        circle = ring.gameObject.AddComponent<CirclePlacer>();
        circle.thickness = 0.12f;
        circle.dropoff = 0.5f;
        circle.color = RingColor;
        circle.radius = 0f;
        circle.UpdateMaterial();
        trigger = gameObject.AddComponent<SphereCollider>();
        SetTrigger(trigger, Vector3.Zero, 0f);
    }

    protected override void OnCardData()
    {
        float radius = Math.Max(0f, card!.effectRadius);
        if (circle is not null)
        {
            circle.Radius = radius;
        }
        if (trigger is not null)
        {
            SetTrigger(trigger, Vector3.Zero, radius);
        }
        Resize(new Vector2(2f * radius, 2f * radius));
    }

    protected override void OnReleased()
    {
        base.OnReleased();
        if (trigger is not null)
        {
            trigger.enabled = false;
        }
    }
}
