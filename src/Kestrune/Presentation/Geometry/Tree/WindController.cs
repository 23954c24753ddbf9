using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;

namespace Kestrune.Geometry.Tree;

/// <summary>
/// The single wind of the scene: publishes the bend matrices and a wind strength that travels along its forward axis
/// at <see cref="windSpeed"/> units per second.
/// </summary>
public class WindController : Behaviour
{

    /// <summary>Degrees of bend.</summary>
    public float bend;
    public float windSpeed;
    public float windFrequency = 1f;

    /// <summary>Frequencies of the noise; the effect is the product of their cosines.</summary>
    public float[] noiseParam = Array.Empty<float>();

    /// <summary>The wind of the scene (the last one created); none in a new engine host or once it is destroyed.</summary>
    public static WindController? instance => IsAlive(Wind.current) ? Wind.current : null;

    private static SceneWind Wind => HostState<SceneWind>.Current;

    protected override void Awake()
    {
        Wind.current = this;
        PublishBend();
    }

    // Set up in code, the bend is written after creation: the matrices are published again when the wind starts.
    protected override void Start() => PublishBend();

    protected override void OnDestroy()
    {
        Shader.SetGlobalMatrix("_WindBendMatrix", Matrix4.identity);
        Shader.SetGlobalMatrix("_WindCounterBendMatrix", Matrix4.identity);
    }

    /// <summary>Publishes the bend and counter-bend matrices: turns by ±<see cref="bend"/> degrees about the controller's right axis.</summary>
    public void PublishBend()
    {
        var right = transform.right;
        Shader.SetGlobalMatrix("_WindBendMatrix", Matrix4.Rotate(Quaternion.CreateFromAxisAngle(right, bend * Mathf.Deg2Rad)));
        Shader.SetGlobalMatrix("_WindCounterBendMatrix", Matrix4.Rotate(Quaternion.CreateFromAxisAngle(right, -bend * Mathf.Deg2Rad)));
    }

    /// <summary>How much earlier, in seconds, the wind reaches <paramref name="pos"/> than the controller; 0 for a still wind.</summary>
    public float GetTimeOfffset(Vector3 pos)
    {
        // A wind of speed 0 does not travel: every tree sways together.
        if (windSpeed == 0f)
        {
            return 0f;
        }
        return -Vector3.Dot(pos - transform.position, transform.forward) / windSpeed;
    }

    /// <summary>The wind effect at a time in seconds, between −1 and 1; 1 without a wind or without noise frequencies.</summary>
    public static float GetEffectAtTime(float time)
    {
        var wind = instance;
        if (wind is null || wind.noiseParam is not { Length: > 0 } frequencies)
        {
            return 1f;
        }
        float x = wind.windFrequency * time;
        float effect = 1f;
        foreach (var f in frequencies)
        {
            effect *= MathF.Cos(f * x);
        }
        return effect;
    }

    /// <summary>One host's wind.</summary>
    private sealed class SceneWind
    {
        public WindController? current;
    }
}
