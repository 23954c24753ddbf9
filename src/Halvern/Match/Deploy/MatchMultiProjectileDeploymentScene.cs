/*
 * Spreads one deployment over many pooled child deployments placed at random points in its circle.
 * UpdateAnimation runs the timer and decides when a child is due; SpawnDeployment takes it from
 * the pool and hands it a cloned, later-ending copy of the data. Init resets the counters so that
 * a further run starts from zero, and OnEnd adds one impact effect for the whole area.
 */
using System.Numerics;
using Engine.Core;
using Kestrune.Pool;

namespace Halvern.Match.Deploy;

/// <summary>A rain: <see cref="quantity"/> projectiles, one every <see cref="interval"/> seconds, inside the deployment's radius.</summary>
public class MatchMultiProjectileDeploymentScene : MatchDeploymentScene
{
    public GameObject? projectile;
    public int quantity = 10;
    public float interval = 0.1f;
    public float emissionRadius;
    public GameObject? impactFX;

    private int spawned;
    private float timer;
    private static readonly Random random = new(29);

    public int Spawned => spawned;

    protected override void Init()
    {
        spawned = 0;
        timer = 0f;
        base.Init();
        if (data?.actions is { Length: > 0 } actions)
        {
            actions[0].endTime -= timeOffset;
        }
    }

    protected override void UpdateAnimation(float progress)
    {
        if (!isInit)
        {
            return;
        }
        timer += Engine.Timing.Time.deltaTime;
        // At most one child per call: with interval 0.1 the first is due at once, the second at
        // 0.1 s, the third at 0.2 s. After a long frame the backlog is worked off one call at a
        // time.
        if (spawned < quantity && timer / interval >= spawned)
        {
            spawned++;
            SpawnDeployment();
        }
    }

    private static Vector2 InsideUnitCircle()
    {
        // The square root spreads the points evenly over the area; a plain random radius would
        // crowd them at the centre.
        double a = random.NextDouble() * 2.0 * Math.PI, r = Math.Sqrt(random.NextDouble());
        return new Vector2((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a)));
    }

    private void SpawnDeployment()
    {
        if (projectile is null || data is null)
        {
            return;
        }
        var child = SimplePoolManager.GetObjectFromPool<MatchDeploymentScene>(projectile);
        if (child is null)
        {
            return;
        }
        var u = InsideUnitCircle() * data.volume;
        // Each child owns its copy of the data, each ending one interval after the one before.
        var copy = data.Clone();
        if (copy.actions is { Length: > 0 } actions)
        {
            // spawned was already raised for this child, so the first one ends one interval later,
            // the second two.
            actions[0].endTime += interval * spawned;
        }
        child.SetData(new Vector3(targetPos.X + u.X, 0f, targetPos.Z + u.Y), copy);
        if (child is MatchProjectileDeploymentScene flying)
        {
            flying.OffsetSource(InsideUnitCircle() * emissionRadius);
        }
    }

    protected override void OnEnd()
    {
        if (impactFX is not null && data is not null)
        {
            var fx = SimplePoolManager.GetObjectFromPool<SimplePoolableObject>(impactFX);
            if (fx is not null)
            {
                fx.transform.position = targetPos;
                if (fx.GetComponent<Halvern.FX.ScaleByAuraRadius>() is { } scale)
                {
                    scale.SetVolume(data.volume);
                }
            }
        }
        base.OnEnd();
    }
}
