using System.Numerics;

namespace Engine.Mathematics;

/// <summary>Seeded random numbers with the range conventions game code expects (int max exclusive, float max inclusive).</summary>
public sealed class RandomSource
{
    private Random random;

    public RandomSource(int seed) => random = new Random(seed);

    /// <summary>The process-wide source; tests reseed it with <see cref="InitState"/>.</summary>
    public static RandomSource Shared { get; } = new(Environment.ProcessId);

    public void InitState(int seed) => random = new Random(seed);

    /// <summary>A float in [0, 1].</summary>
    public float value => (float)(random.NextDouble() * (1.0 + 1e-7)) is var v && v > 1f ? 1f : (float)v;

    /// <summary>An int in [min, max); min when max is not above min.</summary>
    public int Range(int minInclusive, int maxExclusive) => maxExclusive > minInclusive ? random.Next(minInclusive, maxExclusive) : minInclusive;

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + ((max - min) * value);

    /// <summary>A 32-bit unsigned integer over its whole range.</summary>
    public uint NextUInt() => (uint)random.NextInt64(0, 1L << 32);

    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                {
                    return v;
                }
            }
        }
    }

    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f)
                {
                    return v;
                }
            }
        }
    }
}
