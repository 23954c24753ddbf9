/*
 * Simulates one pool of particles on the CPU. Each frame StepFrame picks the time step and calls
 * Simulate, which emits while playing, then moves, collides and compacts the pool, and finally
 * ends the system once it has stopped emitting and is empty. PlaySelf and StopSelf change the play
 * state, and the public calls spread them over child systems through ForEach. Positions and
 * velocities are stored in the simulation space, so the emission, gravity and collision code
 * converts between local and world where needed. The random draws of emission come from one seeded
 * sequence, so their order matters.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.Particles;

/// <summary>
/// Emits and moves particles: a count at once (<see cref="Emit"/>), a rate over time and bursts while playing, each
/// particle with a lifetime, start speed, size and colour, pulled by gravity and bounced by collision planes. Its
/// <see cref="ParticleSystemRenderer"/> draws them. Stepped once a frame after the late updates; a one-shot system
/// (not looping) stops after its duration and, when its last particle died, runs its stop action.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private static readonly Vector3 gravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// Live particles fill the slots from 0 up to particleCount; whatever lies beyond is stale and
    /// gets overwritten.
    /// </summary>
    private Particle[] particles = new Particle[16];
    private RandomSource random = new(1);
    private uint seed = 1;
    /// <summary>
    /// Fraction of a particle still owed by the emission rate, carried from step to step.
    /// </summary>
    private float emitCarry;
    private int nextBurst;
    private bool registered;
    /// <summary>
    /// Keeps the stop action to one run per play; PlaySelf clears it.
    /// </summary>
    private bool stopActionDone;

    public MainModule main { get; private set; } = new();
    public EmissionModule emission { get; private set; } = new();
    public ShapeModule shape { get; private set; } = new();
    public ColorOverLifetimeModule colorOverLifetime { get; private set; } = new();
    public CollisionModule collision { get; private set; } = new();

    public int particleCount { get; private set; }

    /// <summary>Seconds into the current cycle.</summary>
    public float time { get; set; }

    public bool isPlaying { get; private set; }
    public bool isEmitting { get; private set; }
    public bool isPaused { get; private set; }
    public bool isStopped => !isPlaying && !isPaused;

    /// <summary>Seed of the system's random draws; setting it restarts the sequence.</summary>
    public uint randomSeed
    {
        get => seed;
        set
        {
            seed = value;
            random = new RandomSource(unchecked((int)value));
        }
    }

    public bool useAutoRandomSeed { get; set; } = true;

    /// <summary>Starts emitting (children included).</summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, static ps => ps.PlaySelf());

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go at once, else they finish their lives.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (clear)
        {
            ForEach(withChildren, static ps => ps.StopSelf(true));
        }
        else
        {
            ForEach(withChildren, static ps => ps.StopSelf(false));
        }
    }

    /// <summary>
    /// Only a playing system can be paused. PlaySelf looks at isPaused to resume instead of
    /// restarting.
    /// </summary>
    public void Pause(bool withChildren = true) => ForEach(withChildren, static ps => { if (ps.isPlaying) { ps.isPlaying = false; ps.isPaused = true; } });

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static ps => ps.particleCount = 0);

    /// <summary>Whether it emits or has live particles (or any child does).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (isEmitting || particleCount > 0)
        {
            return true;
        }
        if (withChildren)
        {
            // The search already covers the descendants, so each child is asked about itself alone
            // rather than walking its own subtree again.
            foreach (var child in GetComponentsInChildren<ParticleSystem>(true))
            {
                if (child != this && child.IsAlive(false))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether or not the system plays.</summary>
    public void Emit(int count)
    {
        // The cap is tested before each birth, so a request beyond maxParticles is cut short: with
        // 98 live and a limit of 100, Emit(5) adds two.
        for (int i = 0; i < count && particleCount < main.maxParticles; i++)
        {
            EmitOne();
        }
    }

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many.</summary>
    public int GetParticles(Particle[] into) => GetParticles(into.AsSpan());

    public int GetParticles(Span<Particle> into)
    {
        // A short buffer receives only the first particles, and the return value tells how many
        // entries were written.
        int n = Math.Min(into.Length, particleCount);
        particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="count"/> given; those with no lifetime left are dropped.</summary>
    public void SetParticles(Particle[] source, int count) => SetParticles(source.AsSpan(0, Math.Min(count, source.Length)));

    public void SetParticles(ReadOnlySpan<Particle> source)
    {
        // Reserves for the worst case, in which every accepted entry is alive, so the loop can
        // write without checking the array length.
        EnsureCapacity(Math.Min(source.Length, main.maxParticles));
        int n = 0;
        for (int i = 0; i < source.Length && n < main.maxParticles; i++)
        {
            if (source[i].remainingLifetime > 0f)
            {
                particles[n++] = source[i];
            }
        }
        particleCount = n;
    }

    /// <summary>The live particles, for the renderer.</summary>
    internal ReadOnlySpan<Particle> Live => particles.AsSpan(0, particleCount);

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds (what the frame does), whether or not it is drawn.</summary>
    public void Simulate(float deltaTime)
    {
        float dt = deltaTime * main.simulationSpeed;
        // A zero or negative step changes nothing, so a simulation speed of 0 freezes the
        // particles and also holds back the stop action.
        if (dt <= 0f)
        {
            return;
        }
        if (isPlaying)
        {
            EmitOverTime(dt);
        }
        MoveParticles(dt);
        // Tested after moving, so the system ends in the same step in which its last particle
        // dies. Until then isPlaying stays true although emission is over.
        if (isPlaying && !isEmitting && particleCount == 0)
        {
            isPlaying = false;
            RunStopAction();
        }
    }

    internal void StepFrame(float scaled, float unscaled)
    {
        // Culling applies only to the frame step; a direct call to Simulate advances the system
        // even when it is hidden.
        if (main.cullingMode == ParticleSystemCullingMode.Automatic && !IsDrawn())
        {
            return;
        }
        Simulate(main.useUnscaledTime ? unscaled : scaled);
    }

    protected override void OnEnable()
    {
        if (EngineHost.Current is { } host)
        {
            ParticleSimulation.For(host).Add(this);
            registered = true;
        }
        if (main.playOnAwake && !isPlaying)
        {
            PlaySelf();
        }
    }

    protected override void OnDisable()
    {
        // Only a system that was added is removed, since OnEnable may have run without a current
        // host.
        if (registered && EngineHost.Current is { } host)
        {
            ParticleSimulation.For(host).Remove(this);
            registered = false;
        }
    }

    protected override void OnCloned(Component source)
    {
        var s = (ParticleSystem)source;
        // The clone has not been added to the simulation itself, so a copied flag must not claim
        // that it was.
        registered = false;
        particles = new Particle[16];
        particleCount = 0;
        isPlaying = isEmitting = isPaused = false;
        main = Copy(s.main);
        emission = Copy(s.emission);
        shape = Copy(s.shape);
        colorOverLifetime = Copy(s.colorOverLifetime);
        // Built anew with the planes added one by one, so the clone gets a collision module of its
        // own rather than a shallow copy of the source's.
        var col = new CollisionModule { enabled = s.collision.enabled, bounce = s.collision.bounce, dampen = s.collision.dampen, lifetimeLoss = s.collision.lifetimeLoss, radiusScale = s.collision.radiusScale };
        foreach (var p in s.collision.Planes)
        {
            col.AddPlane(p);
        }
        collision = col;
        random = new RandomSource(unchecked((int)seed));
    }

    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. The copy is shallow: value settings
    /// become independent, while objects the module refers to stay shared with the source.
    /// </summary>
    private static T Copy<T>(T module) where T : class => (T)typeof(object).GetMethod("MemberwiseClone", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(module, null)!;

    private void PlaySelf()
    {
        // Resuming returns early, which keeps the time, the carried fraction, the next burst and
        // the random sequence where they were.
        if (isPaused)
        {
            isPaused = false;
            isPlaying = true;
            return;
        }
        // Calling Play on a system that is already playing rewinds its cycle but keeps the current
        // random sequence.
        if (useAutoRandomSeed && !isPlaying)
        {
            randomSeed = RandomSource.Shared.NextUInt();
        }
        isPlaying = true;
        isEmitting = true;
        stopActionDone = false;
        time = 0f;
        emitCarry = 0f;
        nextBurst = 0;
    }

    private void StopSelf(bool clear)
    {
        isEmitting = false;
        isPaused = false;
        if (clear)
        {
            particleCount = 0;
        }
        // With particles still alive, isPlaying is left true so that Simulate can let them finish
        // and then run the stop action itself.
        if (particleCount == 0 && isPlaying)
        {
            isPlaying = false;
            RunStopAction();
        }
    }

    private void EmitOverTime(float dt)
    {
        if (!isEmitting)
        {
            return;
        }
        // The floor keeps the division below valid for a duration of zero.
        float cycle = Math.Max(main.duration, 1e-4f);
        float end = time + dt;
        if (emission.enabled)
        {
            // Whole particles are emitted and the rest is kept, so low rates work at any frame
            // rate. At 10 per second and 0.016 s steps the carry grows by 0.16; the seventh step
            // reaches 1.12, emits one and keeps 0.12.
            emitCarry += emission.rateOverTime.Evaluate(time / cycle, random.value) * dt;
            int n = (int)emitCarry;
            emitCarry -= n;
            Emit(n);
            var bursts = emission.bursts;
            // The walk stops at the first burst not yet due, so a later entry with an earlier time
            // waits behind it. Times beyond the cycle never fire: in a 5 second cycle a burst at 5
            // does, one at 6 does not.
            while (nextBurst < bursts.Length && bursts[nextBurst].time <= Math.Min(end, cycle))
            {
                Emit(bursts[nextBurst].count);
                nextBurst++;
            }
        }
        time = end;
        if (time >= cycle)
        {
            if (main.loop)
            {
                // The overshoot is carried into the next cycle so that looping does not drift:
                // 5.01 in a 5 second cycle becomes 0.01.
                time -= cycle;
                nextBurst = 0;
            }
            else
            {
                time = cycle;
                isEmitting = false;
            }
        }
    }

    private void MoveParticles(float dt)
    {
        // A fixed 0.5 stands in for the random draw, so gravity does not jitter between steps and
        // the seeded sequence is left untouched.
        float g = main.gravityModifier.Evaluate(time / Math.Max(main.duration, 1e-4f), 0.5f);
        bool world = main.simulationSpace == ParticleSystemSimulationSpace.World;
        var pull = gravity * g * dt;
        // Local particles keep their velocity in the object's axes, so the world-down pull is
        // turned into those axes before it is added.
        if (!world && g != 0f)
        {
            pull = transform.InverseTransformDirection(pull);
        }
        // Survivors are packed forward in place, in their old order. kept never passes i, so no
        // unread particle is overwritten: if the second of three dies, the third moves to index 1
        // and the count becomes 2.
        int kept = 0;
        for (int i = 0; i < particleCount; i++)
        {
            var p = particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                continue;
            }
            p.velocity += pull;
            var before = p.position;
            p.position += p.velocity * dt;
            if (collision.enabled && collision.Planes.Count > 0)
            {
                Collide(ref p, before, world);
            }
            // Checked again because a collision can use up the lifetime that was left.
            if (p.remainingLifetime > 0f)
            {
                particles[kept++] = p;
            }
        }
        particleCount = kept;
    }

    private void Collide(ref Particle p, Vector3 before, bool world)
    {
        // Planes are compared in world space, so local particles are converted here and written
        // back only after a bounce.
        var pos = world ? p.position : transform.TransformPoint(p.position);
        var prev = world ? before : transform.TransformPoint(before);
        foreach (var plane in collision.Planes)
        {
            if (plane is null || plane.IsDestroyed)
            {
                continue;
            }
            var n = plane.up;
            float radius = p.startSize * 0.5f * collision.radiusScale;
            float d = Vector3.Dot(pos - plane.position, n);
            float dPrev = Vector3.Dot(prev - plane.position, n);
            // No bounce while the particle is clear of the plane, or when it began the step past
            // the surface and sinks deeper. With radius 0.1, a move from 0.3 to 0.05 bounces,
            // while one from -0.2 to -0.3 is left alone.
            if (d >= radius || dPrev < radius - 1e-4f && d < dPrev)
            {
                continue;
            }
            var v = world ? p.velocity : transform.TransformDirection(p.velocity);
            float across = Vector3.Dot(v, n);
            // Already moving away or sliding along; reflecting it would push it back into the
            // plane.
            if (across >= 0f)
            {
                continue;
            }
            var along = v - (n * across);
            // Dampen slows the sliding part and bounce scales the reversed part. With an up
            // normal, velocity (3, -4, 0) and both at 0.5, the result is (1.5, 2, 0).
            v = (along * (1f - collision.dampen)) - (n * across * collision.bounce);
            pos += n * (radius - d);
            p.velocity = world ? v : transform.InverseTransformDirection(v);
            p.position = world ? pos : transform.InverseTransformPoint(pos);
            // The loss is a share of the full lifetime, not of what remains: 0.25 on a 4 second
            // particle costs 1 second per bounce.
            p.remainingLifetime -= p.startLifetime * collision.lifetimeLoss;
        }
    }

    private void EmitOne()
    {
        EnsureCapacity(particleCount + 1);
        float t = time / Math.Max(main.duration, 1e-4f);
        var (pos, dir) = Shape();
        // Each draw advances the shared sequence, so reordering these evaluations changes what a
        // given seed produces.
        float speed = main.startSpeed.Evaluate(t, random.value);
        var p = new Particle
        {
            position = pos,
            velocity = dir * speed,
            startLifetime = main.startLifetime.Evaluate(t, random.value),
            startSize = main.startSize.Evaluate(t, random.value),
            startColor = main.startColor.Evaluate(t, random.value),
            rotation = main.startRotation.Evaluate(t, random.value),
            randomSeed = random.NextUInt(),
        };
        p.remainingLifetime = p.startLifetime;
        // World particles are converted once, at birth, and afterwards no longer follow the
        // object.
        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            p.position = transform.TransformPoint(p.position);
            p.velocity = transform.TransformDirection(p.velocity);
        }
        particles[particleCount++] = p;
    }

    // Birth point and direction in the object's own space.
    private (Vector3 Position, Vector3 Direction) Shape()
    {
        if (!shape.enabled || shape.shapeType == ParticleSystemShapeType.None)
        {
            return (Vector3.Zero, Vector3.UnitZ);
        }
        if (shape.shapeType == ParticleSystemShapeType.Sphere)
        {
            var inside = random.insideUnitSphere;
            // Near the centre the vector is too short to normalise reliably, so forward is used
            // instead.
            var dir = inside.LengthSquared() > 1e-8f ? Vector3.Normalize(inside) : Vector3.UnitZ;
            return (inside * shape.radius, dir);
        }
        var disc = random.insideUnitCircle * shape.radius;
        float spread = MathF.Tan(shape.angle * Mathf.Deg2Rad);
        var start = new Vector3(disc.X, disc.Y, 0f);
        // The lean grows with distance from the axis: at angle 25 a birth on the rim leans 25
        // degrees, one halfway out about 13. A zero radius has no such distance, so a fresh draw
        // supplies it.
        var outward = shape.radius > 0f ? new Vector3(disc.X, disc.Y, 0f) / shape.radius : new Vector3(random.insideUnitCircle, 0f);
        return (start, Vector3.Normalize(Vector3.UnitZ + (outward * spread)));
    }

    private void RunStopAction()
    {
        if (stopActionDone)
        {
            return;
        }
        // Set before the action runs: a callback may call Play, which clears the flag, and setting
        // it afterwards would swallow the next stop action.
        stopActionDone = true;
        switch (main.stopAction)
        {
            case ParticleSystemStopAction.Destroy:
                Destroy(gameObject);
                break;
            case ParticleSystemStopAction.Disable:
                gameObject.SetActive(false);
                break;
            case ParticleSystemStopAction.Callback:
                gameObject.SendMessage("OnParticleSystemStopped");
                break;
        }
    }

    private bool IsDrawn() => TryGetComponent<ParticleSystemRenderer>(out var r) && r.isActiveAndEnabled && r.isVisible;

    private void EnsureCapacity(int n)
    {
        if (n > particles.Length)
        {
            // Doubling keeps one-by-one emission from reallocating each time; n wins when a bulk
            // write needs more than double.
            Array.Resize(ref particles, Math.Max(n, particles.Length * 2));
        }
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> act)
    {
        act(this);
        if (withChildren)
        {
            foreach (var child in GetComponentsInChildren<ParticleSystem>(true))
            {
                if (child != this)
                {
                    act(child);
                }
            }
        }
    }
}
