using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

namespace Halvern.UI.Match;

/// <summary>
/// The ground mark of a line deployment: a band as wide as the impact radius twice, from the first impact point to
/// the last along the effect's forward axis, with a trigger sphere at each impact point to mark the units it reaches.
/// </summary>
public sealed class LineOfEffect : PlacingEffect
{
    private static readonly Material lineMaterial = new("Sprites/Default") { Name = "placing line" };

    /// <summary>One trigger per impact point; those beyond the points of the line are disabled.</summary>
    public readonly List<SphereCollider> colliders = new();

    public float Length { get; private set; }

    public int Points { get; private set; }

    public float Radius { get; private set; }

    protected override void Build()
    {
        // The player's lines run away from the player, towards the enemy's side (world −z).
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        if (ring is not null)
        {
            // A band, not a ring: the plain sprite material in the ring's colour, half see-through.
            ring.sharedMaterial = lineMaterial;
            ring.color = new Engine.Mathematics.Color(RingColor.r, RingColor.g, RingColor.b, 0.35f);
        }
    }

    /// <summary>The line's shape: <paramref name="count"/> impact points of <paramref name="radius"/> over <paramref name="distance"/>.</summary>
    public void Setup(float distance, int count, float radius)
    {
        Length = Math.Max(0f, distance);
        Points = Math.Max(0, count);
        Radius = Math.Max(0f, radius);
        if (card is not null)
        {
            OnCardData();
        }
    }

    protected override void OnCardData()
    {
        float width = 2f * Math.Max(Radius, 0.25f);
        if (ring is not null)
        {
            // From −radius before the first point to radius past the last one.
            ring.transform.localPosition = new Vector3(0f, 0.02f, Length / 2f);
            ring.transform.localScale = new Vector3(width, Length + width, 1f);
        }
        Resize(new Vector2(width, Length + width));
        while (colliders.Count < Points)
        {
            colliders.Add(gameObject.AddComponent<SphereCollider>());
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            float z = Points > 1 ? i * Length / (Points - 1) : 0f;
            SetTrigger(colliders[i], new Vector3(0f, 0f, z), i < Points ? Radius : 0f);
        }
    }

    protected override void OnReleased()
    {
        base.OnReleased();
        foreach (var trigger in colliders)
        {
            trigger.enabled = false;
        }
    }
}
