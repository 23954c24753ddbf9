/*
 * Holds either a gradient or a pair of colours and lets Evaluate reduce it to one colour; the
 * implicit conversions let a plain colour or a gradient be assigned directly.
 */
using Engine.Animation;
using Engine.Mathematics;

namespace Engine.Particles;

/// <summary>A particle colour: a constant, a random blend of two colours, or a gradient.</summary>
public struct MinMaxGradient
{
    public Color colorMin;
    public Color colorMax;
    public Gradient? gradient;

    public MinMaxGradient(Color color)
    {
        colorMin = colorMax = color;
        gradient = null;
    }

    public MinMaxGradient(Color min, Color max)
    {
        colorMin = min;
        colorMax = max;
        gradient = null;
    }

    public MinMaxGradient(Gradient gradient)
    {
        colorMin = colorMax = Color.white;
        this.gradient = gradient;
    }

    public Color color
    {
        readonly get => colorMax;
        set => colorMin = colorMax = value;
    }

    public static implicit operator MinMaxGradient(Color c) => new(c);

    public static implicit operator MinMaxGradient(Gradient g) => new(g);

    /// <summary>
    /// A set gradient wins and random is ignored; without one, time is ignored and a random of 0.5
    /// gives the midpoint of the two colours.
    /// </summary>
    public readonly Color Evaluate(float time, float random) =>
        gradient?.Evaluate(time) ?? Color.LerpUnclamped(colorMin, colorMax, random);
}
