using System.Numerics;

namespace Halvern.UI.Match;

/// <summary>The ground mark of a line deployment: as wide as the card's effect radius twice, as long as the line.</summary>
public sealed class LineOfEffect : AreaOfEffect
{
    public float Length { get; private set; }

    public int Points { get; private set; }

    public float Radius { get; private set; }

    public void Setup(float length, int numPoints, float radius)
    {
        Length = Math.Max(0f, length);
        Points = Math.Max(0, numPoints);
        Radius = Math.Max(0f, radius);
    }

    public override void SetCard(Halvern.Match.MatchCardData? card)
    {
        base.SetCard(card);
        Resize(card is null ? Vector2.Zero : new Vector2(2f * Math.Max(Radius, 0.25f), Length));
        if (ring is not null)
        {
            // A band, not a ring: the plain sprite material in the ring's colour, half see-through.
            ring.sharedMaterial = lineMaterial;
            ring.color = new Engine.Mathematics.Color(RingColor.r, RingColor.g, RingColor.b, 0.35f);
        }
    }

    private static readonly Engine.Rendering.Material lineMaterial = new("Sprites/Default") { Name = "placing line" };
}
