using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Timing;
using Kestrune.Pool;
using Canvas = Engine.UI.Canvas;

namespace Kestrune.UI;

/// <summary>
/// A pooled burst of particles that flies an amount into a collector: each particle that reaches the target credits
/// its share, so a burst makes a run of collect effects and a smooth count. The emitter goes back to its pool once the
/// whole amount is credited, or once every particle has expired (the rest is then credited in one step).
/// </summary>
public class EmitToCollector : SimplePoolableObject
{
    /// <summary>The lifetime of every emitted particle; a particle that has not arrived by then expires.</summary>
    public const float ParticleLifetime = 10f;

    /// <summary>The most particles one burst emits.</summary>
    public const int MaxParticles = 1000;

    /// <summary>Where the random part of each particle's first direction comes from; tests use a seeded source.</summary>
    public static RandomSource random = RandomSource.Shared;

    public float initialSpeed = 1f;

    /// <summary>From the progress of a particle's flight (0 to 1) to its steering rate.</summary>
    public AnimationCurve lerpSpeed = AnimationCurve.Constant(0f, 1f, 5f);

    /// <summary>From the amount to the number of particles.</summary>
    public AnimationCurve quantity = AnimationCurve.Constant(0f, 1f, 10f);

    public float additionalSpeedPerSec = 5f;

    protected bool isDestroying;
    protected ParticleSystem? pSystem;
    protected ParticleSystemRenderer? psr;
    protected Particle[] particles = [];

    protected float speed;
    protected float totalDistance;
    protected Collector? collector;
    protected int totalValue;
    protected Vector3 localTarget;
    protected int particleValue;
    protected Action? onCollected;
    private bool emitting;

    /// <summary>The value not yet credited.</summary>
    public int RemainingValue => totalValue;

    /// <summary>The share one particle carries.</summary>
    public int ParticleValue => particleValue;

    /// <summary>Whether a burst is in flight.</summary>
    public bool IsEmitting => emitting;

    protected override void Awake()
    {
        pSystem = GetComponent<ParticleSystem>();
        psr = GetComponent<ParticleSystemRenderer>();
        if (pSystem is not null)
        {
            // The target is often off the camera's view of the emitter; the flight must go on regardless.
            pSystem.main.cullingMode = ParticleSystemCullingMode.AlwaysSimulate;
        }
    }

    /// <summary>Starts a burst from the emitter's position toward <paramref name="targetPos"/> (world) that credits <paramref name="value"/> to <paramref name="collector"/> share by share.</summary>
    /// <exception cref="ArgumentNullException">No collector was given.</exception>
    /// <exception cref="InvalidOperationException">The emitter has no particle system.</exception>
    public void Emit(int value, Collector collector, Vector3 targetPos, Action? onCollected = null)
    {
        if (collector is null)
        {
            throw new ArgumentNullException(nameof(collector), $"emitter '{name}' was asked to emit {value} without a collector to credit");
        }
        this.collector = collector;
        this.onCollected = onCollected;
        if (psr is not null)
        {
            psr.sortingOrder = DepthOf(collector) + 20;
        }
        // The camera that draws the collector's canvas sees only that canvas's layer.
        gameObject.layer = collector.gameObject.layer;
        pSystem ??= GetComponent<ParticleSystem>() ?? throw new InvalidOperationException($"emitter '{name}' has no particle system");
        totalValue = value;
        speed = initialSpeed;
        float wanted = MathF.Ceiling(quantity.Evaluate(value));
        int count = float.IsNaN(wanted) ? 1 : (int)Math.Clamp(wanted, 1f, MaxParticles);
        particleValue = Math.Max(1, (int)Math.Ceiling(value / (double)count));
        if (particles.Length != count)
        {
            particles = new Particle[count];
        }
        pSystem.Emit(count);

        // The flight runs in the emitter's own space, where its particles live: under a scaled canvas speeds and
        // sizes are the canvas's units. The renderer adds sizes after the transform, so they are scaled here.
        var dir = Vector3.Normalize(-transform.InverseTransformPoint(collector.transform.position));
        if (!float.IsFinite(dir.X))
        {
            dir = Vector3.Zero;
        }
        float unit = MathF.Abs(transform.lossyScale.X);
        int n = pSystem.GetParticles(particles);
        for (int i = 0; i < n; i++)
        {
            var v = Vector3.Lerp(dir, random.insideUnitSphere, 0.5f) * speed;
            v.Z = 0;
            particles[i].position = Vector3.Zero;
            particles[i].velocity = v;
            particles[i].remainingLifetime = ParticleLifetime;
            particles[i].startLifetime = ParticleLifetime;
            particles[i].startSize *= unit;
        }
        pSystem.SetParticles(particles, n);
        localTarget = transform.InverseTransformPoint(targetPos);
        totalDistance = localTarget.Length();
        emitting = true;
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        if (!emitting || pSystem is null)
        {
            return;
        }
        float dt = Time.deltaTime;
        int n = pSystem.GetParticles(particles);
        speed += dt * additionalSpeedPerSec;
        for (int i = 0; i < n && emitting; i++)
        {
            ref var p = ref particles[i];
            var d = localTarget - p.position;
            d.Z = 0;
            var v = p.velocity;
            if (d.LengthSquared() < v.LengthSquared() * dt * dt)
            {
                p.remainingLifetime = -1f;
                Arrive();
                continue;
            }
            float progress = totalDistance > 0 ? 1f - (d.Length() / totalDistance) : 1f;
            float blend = Math.Clamp(dt * lerpSpeed.Evaluate(progress), 0f, 1f);
            p.velocity = Vector3.Lerp(v, Vector3.Normalize(d) * speed, blend);
        }
        if (!emitting)
        {
            return;
        }
        pSystem.SetParticles(particles, n);
        if (n == 0)
        {
            // Every particle expired on the way: what is left arrives at once.
            if (totalValue > 0)
            {
                collector?.Collect(totalValue);
                totalValue = 0;
            }
            Complete();
        }
    }

    private void Arrive()
    {
        if (totalValue > 0)
        {
            int share = Math.Min(totalValue, particleValue);
            totalValue -= share;
            collector?.Collect(share);
        }
        if (totalValue == 0)
        {
            Complete();
        }
    }

    private void Complete()
    {
        if (!emitting)
        {
            return;
        }
        emitting = false;
        pSystem?.Clear(withChildren: false);
        var done = onCollected;
        onCollected = null;
        collector = null;
        PutInPool();
        done?.Invoke();
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (!isDestroying && !isDestroyed)
        {
            transform.SetParent(null);
        }
    }

    protected override void OnDestroy()
    {
        isDestroying = true;
        base.OnDestroy();
    }

    // The order of the canvas that draws the collector: a nested canvas without its own sorting draws with its parent's.
    private static int DepthOf(Collector collector) => collector.GetComponentInParent<Canvas>(includeInactive: true)?.effectiveSortingOrder ?? 0;

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        particles = [];
        emitting = false;
        collector = null;
        onCollected = null;
    }
}
