using System.Numerics;
using Halvern.Manager;
using Halvern.Match.Ammo;
using Kestrune.Pool;

namespace Halvern.Match;

/// <summary>
/// The pooled visual of a deployment (a played spell): it animates the deployment's action so that it ends at the
/// reported end time (at least 0.1 s ahead), then returns to its pool by itself. The plain form shows nothing.
/// </summary>
public class MatchDeploymentScene : SimplePoolableObject, Engine.Core.IUpdate
{
    public const double MINBULLET_TIME = 0.1;

    /// <summary>Offset the time to make the deployment happen before or after the expected time.</summary>
    public double timeOffset;
    public float poolDelay;
    public bool poolWhenOutsideScreen;

    protected MatchDeploymentData? data;
    protected Vector3 targetPos;
    protected bool hasEnded;
    protected bool isInit;
    protected double visualStartTime;
    protected double visualEndTime;
    private double poolAt = double.MaxValue;

    public MatchDeploymentData? Data => data;

    public Vector3 WorldPosition { get; private set; }

    public Vector3 TargetPosition => targetPos;

    public bool HasEnded => hasEnded;

    public double VisualEndTime => visualEndTime;

    public MatchDeploymentData? GetData() => data;

    public virtual void SetData(Vector3 worldPos, MatchDeploymentData deploymentData)
    {
        WorldPosition = worldPos;
        transform.position = worldPos;
        data = deploymentData;
        targetPos = worldPos;
        visualStartTime = MatchAmmoScene.Now;
        var actions = deploymentData.actions ?? [];
        MatchDeployActionData? timing = Behaviour(deploymentData) switch
        {
            "SingleLine" => actions.Length > 0 ? actions[^1] : null,
            _ => actions.Length > 0 ? actions[0] : null,
        };
        if (Behaviour(deploymentData) == "SingleLine" && timing is not null)
        {
            targetPos = new Vector3(timing.posX, targetPos.Y, timing.posY);
        }
        // A deployment whose end has passed ends after 0.1 s (a short time still ahead is kept); with no action at all it ends at once.
        var left = timing is null ? 0 : timing.endTime - MatchManager.FrameTime;
        visualEndTime = visualStartTime + (left < 0 ? MINBULLET_TIME : left);
        Init();
    }

    /// <summary>The behaviour text; an unknown or missing one reads as "SinglePoint".</summary>
    public static string Behaviour(MatchDeploymentData d) => d.behaviour is "SingleLine" or "MultiArea" ? d.behaviour : "SinglePoint";

    protected virtual void Init()
    {
        hasEnded = false;
        isInit = true;
        poolAt = double.MaxValue;
        UpdateAnimation(0f);
    }

    protected virtual void UpdateAnimation(float progress)
    {
    }

    public float Progress(double now)
    {
        double span = visualEndTime - visualStartTime;
        return span <= 0 ? 1f : (float)((timeOffset + now - visualStartTime) / span);
    }

    public virtual void Update()
    {
        if (!isInit || !activated)
        {
            return;
        }
        double now = MatchAmmoScene.Now;
        if (hasEnded && !poolWhenOutsideScreen && now >= poolAt)
        {
            PutInPool();
            return;
        }
        // After the end the action goes on past its target until the pool takes it back.
        float progress = Progress(now);
        UpdateAnimation(progress);
        if (progress >= 1f && !hasEnded)
        {
            OnEnd();
        }
        if (hasEnded && poolWhenOutsideScreen && activated)
        {
            var p = transform.position;
            if (MathF.Abs(p.X) > 10f || MathF.Abs(p.Z) > 20f)
            {
                PutInPool();
            }
        }
    }

    protected virtual void OnEnd()
    {
        hasEnded = true;
        if (poolWhenOutsideScreen)
        {
            return;
        }
        if (poolDelay > 0f)
        {
            poolAt = MatchAmmoScene.Now + poolDelay;
        }
        else
        {
            PutInPool();
        }
    }

    protected override void OnActivate()
    {
        isInit = false;
        base.OnActivate();
    }

    protected override void OnDeactivate()
    {
        isInit = false;
        data = null;
        base.OnDeactivate();
    }
}
