/*
 * Holds one particle setting in one of three forms, with mode deciding which fields Evaluate
 * reads. Each constructor sets the mode together with its fields; code that writes the public
 * fields directly must keep them in step itself.
 */
using Engine.Animation;

namespace Engine.Particles;

/// <summary>A particle setting: a constant, a random value between two constants, or a curve times a multiplier.</summary>
public struct MinMaxCurve
{
    public ParticleSystemCurveMode mode;
    public float constantMin;
    public float constantMax;
    public AnimationCurve? curve;
    public float curveMultiplier;

    public MinMaxCurve(float constant)
    {
        mode = ParticleSystemCurveMode.Constant;
        constantMin = constant;
        constantMax = constant;
        curve = null;
        curveMultiplier = 1f;
    }

    /// <summary>
    /// Evaluate blends linearly from min to max: 2 and 6 with random 0.25 give 3.
    /// </summary>
    public MinMaxCurve(float min, float max)
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        constantMin = min;
        constantMax = max;
        curve = null;
        curveMultiplier = 1f;
    }

    /// <summary>
    /// The multiplier comes first. A null curve evaluates to 0.
    /// </summary>
    public MinMaxCurve(float multiplier, AnimationCurve curve)
    {
        mode = ParticleSystemCurveMode.Curve;
        // Unused in curve mode, so constant reads 0 here.
        constantMin = constantMax = 0f;
        this.curve = curve;
        curveMultiplier = multiplier;
    }

    public float constant
    {
        readonly get => constantMax;
        set
        {
            // Assigning a constant also leaves random or curve mode; curve and curveMultiplier
            // keep their values but are no longer read.
            mode = ParticleSystemCurveMode.Constant;
            constantMin = constantMax = value;
        }
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>The value at <paramref name="time"/> (0 to 1) with <paramref name="random"/> (0 to 1) for random modes.</summary>
    public readonly float Evaluate(float time, float random) => mode switch
    {
        ParticleSystemCurveMode.TwoConstants => constantMin + ((constantMax - constantMin) * random),
        ParticleSystemCurveMode.Curve => (curve?.Evaluate(time) ?? 0f) * curveMultiplier,
        _ => constantMax,
    };
}
