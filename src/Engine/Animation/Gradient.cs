using Engine.Mathematics;

namespace Engine.Animation;

/// <summary>
/// Colour over a span 0 to 1: colour keys and alpha keys, evaluated apart and combined. Without keys it is opaque white;
/// outside the keys it holds the end values.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] colors = { new(Color.white, 0f), new(Color.white, 1f) };
    private GradientAlphaKey[] alphas = { new(1f, 0f), new(1f, 1f) };

    public GradientMode mode { get; set; } = GradientMode.Blend;

    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])colors.Clone();
        set => colors = Sorted(value);
    }

    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])alphas.Clone();
        set => alphas = Sorted(value);
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        colors = Sorted(colorKeys);
        alphas = Sorted(alphaKeys);
    }

    /// <summary>A gradient from one colour to another, alpha included.</summary>
    public static Gradient Between(Color from, Color to)
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) }, new[] { new GradientAlphaKey(from.a, 0f), new GradientAlphaKey(to.a, 1f) });
        return g;
    }

    public Color Evaluate(float time)
    {
        float r = 1f, g = 1f, b = 1f, a = 1f;
        if (colors.Length > 0)
        {
            int i = Segment(colors, time, out float t);
            var c0 = colors[i].color;
            var c1 = colors[Math.Min(i + 1, colors.Length - 1)].color;
            r = c0.r + ((c1.r - c0.r) * t);
            g = c0.g + ((c1.g - c0.g) * t);
            b = c0.b + ((c1.b - c0.b) * t);
        }
        if (alphas.Length > 0)
        {
            int i = Segment(alphas, time, out float t);
            float a0 = alphas[i].alpha, a1 = alphas[Math.Min(i + 1, alphas.Length - 1)].alpha;
            a = a0 + ((a1 - a0) * t);
        }
        return new Color(r, g, b, a);
    }

    // The key at or before time and the blend towards the next one (0 in fixed mode).
    private int Segment<TKey>(TKey[] keys, float time, out float t)
        where TKey : struct, IGradientKey
    {
        t = 0f;
        for (int i = 0; i < keys.Length - 1; i++)
        {
            if (time < keys[i + 1].Time)
            {
                t = Blend(keys[i].Time, keys[i + 1].Time, time);
                return i;
            }
        }
        return keys.Length - 1;
    }

    private float Blend(float t0, float t1, float time) =>
        mode == GradientMode.Blend && t1 > t0 && time > t0 ? (time - t0) / (t1 - t0) : 0f;

    private static TKey[] Sorted<TKey>(TKey[]? keys)
        where TKey : struct, IGradientKey
    {
        var copy = keys is null ? Array.Empty<TKey>() : (TKey[])keys.Clone();
        Array.Sort(copy, static (x, y) => x.Time.CompareTo(y.Time));
        return copy;
    }
}
