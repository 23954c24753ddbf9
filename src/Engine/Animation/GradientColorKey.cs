using Engine.Mathematics;

namespace Engine.Animation;

/// <summary>A colour (alpha ignored) at a time from 0 to 1 of a <see cref="Gradient"/>.</summary>
public struct GradientColorKey : IGradientKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }

    readonly float IGradientKey.Time => time;
}
