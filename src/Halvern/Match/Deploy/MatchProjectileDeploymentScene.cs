using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;

namespace Halvern.Match.Deploy;

/// <summary>A projectile that flies from its side's spawn point onto the deployment's point and bursts there on time.</summary>
public class MatchProjectileDeploymentScene : MatchDeploymentScene
{
    /// <summary>Instanced when the end time is reached.</summary>
    public GameObject? impactFX;
    public AnimationCurve heightCurve = AnimationCurve.Constant(0f, 1f, 0f);
    public float waveHeight;
    public float waveLength;
    public float rotation;
    public MatchSceneSpawnDesc.SpawnPointType spawnPoint = MatchSceneSpawnDesc.SpawnPointType.TeamA0;
    public Animator? animator;
    public bool forceVertical;

    protected Vector3 srcPos;
    protected Vector3 previousPos;
    protected float totalDistance;
    protected float totalRotation;

    /// <summary>Where spawn points are looked up (the arena's markup); the whole scene when unset.</summary>
    public static Func<MatchSceneSpawnDesc.SpawnPointType, Vector3?>? SpawnPositions;

    public Vector3 SourcePosition => srcPos;

    /// <summary>The configured point, or for the human's deployments its side-B counterpart (templates are authored for side A).</summary>
    public MatchSceneSpawnDesc.SpawnPointType GetSpawnPoint()
    {
        var human = MatchGame.Instance()?.GetHumanPlayer();
        if (human is null || data is null || data.playerId != human.data.owner)
        {
            return spawnPoint;
        }
        return spawnPoint switch
        {
            MatchSceneSpawnDesc.SpawnPointType.TeamA0 => MatchSceneSpawnDesc.SpawnPointType.TeamB0,
            MatchSceneSpawnDesc.SpawnPointType.TeamA1 => MatchSceneSpawnDesc.SpawnPointType.TeamB1,
            MatchSceneSpawnDesc.SpawnPointType.TeamA2 => MatchSceneSpawnDesc.SpawnPointType.TeamB2,
            MatchSceneSpawnDesc.SpawnPointType.SupportStartA0 => MatchSceneSpawnDesc.SpawnPointType.SupportStartB0,
            MatchSceneSpawnDesc.SpawnPointType.SupportEndA0 => MatchSceneSpawnDesc.SpawnPointType.SupportEndB0,
            _ => spawnPoint,
        };
    }

    /// <summary>The start of the flight: in the local match its side's fixed deploy point, else its spawn point of the arena.</summary>
    public Vector3 GetSpawnPos()
    {
        if (Halvern.Tutorial.FakeMatch.IsActive)
        {
            // The local match computes its impact times from these points: the flight must start there to land on time.
            var from = data is { playerId: not 0 } ? Halvern.Tutorial.FakeMatch.EnemyDeployPosition : Halvern.Tutorial.FakeMatch.PlayerDeployPosition;
            return new Vector3(from.X, 0f, from.Y);
        }
        var type = GetSpawnPoint();
        if (SpawnPositions?.Invoke(type) is { } known)
        {
            return known;
        }
        foreach (var desc in GameObject.FindObjectsOfType<MatchSceneSpawnDesc>())
        {
            if (desc.spawnType == type)
            {
                return desc.transform.position;
            }
        }
        return Vector3.Zero;
    }

    protected override void Init()
    {
        srcPos = GetSpawnPos();
        if (forceVertical)
        {
            srcPos.X = targetPos.X;
        }
        previousPos = srcPos;
        totalDistance = Vector3.Distance(targetPos, srcPos);
        totalRotation = 0f;
        base.Init();
    }

    /// <summary>Moves the start (a child of a rain) after its set-up; the flight distance stays.</summary>
    public void OffsetSource(Vector2 v) => srcPos += new Vector3(v.X, v.Y, 0f);

    protected override void UpdateAnimation(float progress)
    {
        var p = srcPos + ((targetPos - srcPos) * progress);
        p.Y += heightCurve.Evaluate(progress) * totalDistance;
        if (waveLength != 0f)
        {
            p += transform.up * MathF.Sin(totalDistance * progress / waveLength * 2f * MathF.PI) * waveHeight;
        }
        transform.position = p;
        var step = p - previousPos;
        if (progress > 0f && step.LengthSquared() > 1e-12f)
        {
            var n = Vector3.Normalize(step);
            totalRotation += rotation * Engine.Timing.Time.deltaTime;
            var up = Vector3.UnitY;
            if (rotation > 0f)
            {
                float theta = totalRotation * Mathf.Deg2Rad;
                up = transform.TransformVector(new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0f));
            }
            transform.rotation = QuaternionUtil.LookRotation(n, up);
        }
        previousPos = p;
    }

    protected void SpawnImpactFx(Vector3 point)
    {
        if (impactFX is null)
        {
            return;
        }
        var fx = Kestrune.Pool.SimplePoolManager.GetObjectFromPool<Kestrune.Pool.SimplePoolableObject>(impactFX);
        if (fx is not null)
        {
            fx.transform.position = point;
            if (data is not null && fx.GetComponent<Halvern.FX.ScaleByAuraRadius>() is { } scale)
            {
                scale.SetVolume(data.volume);
            }
        }
    }

    protected override void OnEnd()
    {
        SpawnImpactFx(targetPos);
        animator?.SetTrigger("end");
        base.OnEnd();
    }

}
