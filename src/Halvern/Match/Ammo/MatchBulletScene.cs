/*
 * Moves one bullet from its start to its destination as a function of the clock, so it arrives at
 * the impact time whatever the frame rate. Each LateUpdate places it between the two points, adds
 * height and wave, and turns it along the step just made. At full progress ShowImpact hides the
 * renderer and starts the rest, and a later LateUpdate returns the shot to the pool.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Halvern.Unit;

namespace Halvern.Match.Ammo;

/// <summary>A bullet or shell: flies from the muzzle to the target (tracking it, on an arc), bursts on time, then rests while its trail fades.</summary>
public class MatchBulletScene : MatchAmmoScene
{
    public bool tracking = true;
    public GameObject? impactFX;
    public float delayBeforeDestroy = 0.5f;
    public bool faceDestination = true;
    public AnimationCurve heightCurve = AnimationCurve.Constant(0f, 1f, 0f);
    public float waveHeight;
    public float waveLength;
    public float rotation;

    private Vector3 previousPos;
    private bool hasImpact;
    private float totalDistance;
    private float totalRotation;
    private Engine.Rendering.Renderer? rdr;
    private float randomFactor;
    private double poolAt = double.MaxValue;
    private static readonly Random random = new(19);

    public bool HasImpact => hasImpact;

    /// <summary>The flight's progress 0 to 1 at <paramref name="now"/>.</summary>
    public float Progress(double now) =>
        visualImpactTime <= visualSpawnTime ? 1f : (float)Math.Clamp((now - visualSpawnTime) / (visualImpactTime - visualSpawnTime), 0.0, 1.0);

    protected override void OnActivate()
    {
        base.OnActivate();
        hasImpact = false;
        poolAt = double.MaxValue;
        randomFactor = (float)(random.NextDouble() * 2.0 * Math.PI);
        totalRotation = randomFactor * rotation;
        rdr ??= GetComponentInChildren<Engine.Rendering.Renderer>(true);
        if (rdr is not null)
        {
            // ShowImpact switched the renderer off at the end of the previous flight, and Init
            // does not switch it on again.
            rdr.enabled = true;
        }
    }

    public override void Init(byte slot, MatchSkillData skillData, MatchEntity? from, MatchEntity? to)
    {
        base.Init(slot, skillData, from, to);
        hasImpact = false;
        poolAt = double.MaxValue;
        // Set after base.Init, whose LateUpdate call may have moved the shot using the distance
        // and position of an earlier flight.
        totalDistance = Vector3.Distance(dstPos, srcPos);
        previousPos = srcPos;
        transform.position = srcPos;
        if ((dstPos - srcPos).LengthSquared() > 1e-8f)
        {
            transform.LookAt(dstPos);
        }
        // Cleared again because the shot was moved to its start after base.Init had cleared the
        // trails.
        ClearTrails();
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        if (!activated || skill is null)
        {
            return;
        }
        double now = Now;
        if (hasImpact)
        {
            if (now >= poolAt)
            {
                PutInPool();
            }
            return;
        }
        if (visualImpactTime <= 0)
        {
            ShowImpact();
            return;
        }
        float t = Progress(now);
        if (tracking && targetLocator is not null && EngineObject.IsAlive(targetLocator))
        {
            // When the locator is gone, the last position read here stays the destination.
            dstPos = targetLocator.position;
        }
        var p = Vector3.Lerp(srcPos, dstPos, t);
        // The curve is scaled by the distance measured in Init, not by a tracked target's current
        // one: a value of 0.25 over 20 units lifts the bullet by 5.
        p.Y += heightCurve.Evaluate(t) * totalDistance;
        if (waveLength != 0f)
        {
            // A distance of 20 with a wave length of 5 gives four full swings, starting at this
            // shot's random phase.
            p += transform.up * MathF.Sin(randomFactor + (2f * MathF.PI * t * totalDistance / waveLength)) * waveHeight;
        }
        transform.position = p;
        var step = p - previousPos;
        // A step of almost no length has no direction to normalize; previousPos then stays, so
        // small steps add up until they count.
        if (step.LengthSquared() > 1e-12f)
        {
            var n = Vector3.Normalize(step);
            if (faceDestination)
            {
                transform.rotation = QuaternionUtil.LookRotation(n, Vector3.UnitY);
            }
            if (rotation > 0f)
            {
                totalRotation += rotation * Engine.Timing.Time.deltaTime;
                float theta = totalRotation * Mathf.Deg2Rad;
                // The roll angle, kept in degrees, picks an up vector around the flight direction,
                // so the bullet spins while still pointing along its path.
                var up = transform.TransformVector(new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0f));
                transform.rotation = QuaternionUtil.LookRotation(n, up);
            }
            previousPos = p;
        }
        if (t >= 1f)
        {
            ShowImpact();
        }
    }

    private void ShowImpact()
    {
        if (rdr is not null)
        {
            rdr.enabled = false;
        }
        if (impactFX is not null)
        {
            UnitSprite.InstanceAtTransform(impactFX, transform, false, false);
        }
        hasImpact = true;
        poolAt = Now + delayBeforeDestroy;
    }
}
