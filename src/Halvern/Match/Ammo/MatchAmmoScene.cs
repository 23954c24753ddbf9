/*
 * Holds the state a visible shot shares with its subclasses: who fires at whom, the skill data,
 * both end points and the two moments between which it is drawn. Init fills it for each use and
 * ends by calling LateUpdate, so a subclass's override of LateUpdate runs once before that
 * subclass's own Init has finished. OnDeactivate cancels the requests still listed, releases the
 * skill and clears the references; a null skill is then the sign for the subclasses' updates to
 * stop.
 */
using Halvern.Manager;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Halvern.StaticData.Data;
using Kestrune.Pool;
using CancellationToken = Halvern.Content.CancellationToken;

namespace Halvern.Match.Ammo;

/// <summary>
/// The visible ammunition of one skill use. The simulation decides hits; the shot only knows when its bullet leaves
/// and lands (on the one match clock) and shapes a flight that ends on time, never in less than 0.1 s.
/// </summary>
public class MatchAmmoScene : SimplePoolableObject
{
    public const double MINBULLET_TIME = 0.1;

    public bool followLocator;
    public bool forceSkillPos;

    protected MatchEntity? source;
    protected MatchEntity? target;
    protected MatchSkillData? skill;
    protected byte skillSlot;
    protected Transform? sourceLocator;
    protected Transform? targetLocator;
    protected Vector3 srcPos;
    protected Vector3 dstPos;
    protected float radius;
    protected double visualSpawnTime;
    protected double visualImpactTime;
    protected List<CancellationToken> tokens = new();
    private TrailRenderer[]? trails;

    /// <summary>The local clock shots fly on (game seconds); tests step it.</summary>
    public static Func<double>? Clock;

    public static double Now => Clock?.Invoke() ?? Engine.Timing.Time.time;

    public MatchSkillData? Skill => skill;

    public Vector3 SourcePosition => srcPos;

    public Vector3 DestinationPosition => dstPos;

    public double VisualImpactTime => visualImpactTime;

    public double VisualSpawnTime => visualSpawnTime;

    public bool isSkillSalveBased() => skill is not null && skill.maxSalves > 1;

    /// <summary>
    /// The clone gets its own token list, so deactivating one shot cannot cancel another's
    /// requests, and a null trail cache, so ClearTrails looks up the clone's own children.
    /// </summary>
    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        tokens = new List<CancellationToken>();
        trails = null;
    }

    public virtual void Init(byte slot, MatchSkillData skillData, MatchEntity? from, MatchEntity? to)
    {
        skillSlot = slot;
        // The shot holds its copy while it flies (see MatchSkillData): held before the old one is let go.
        skillData.Hold();
        skill?.Release();
        skill = skillData;
        source = from;
        target = to;
        // A skill without area data gets radius 0, which leaves a burst's child shots unscattered.
        radius = StaticData.StaticData.GetEntityComponent<GMatchAreaSkill>(skillData.staticId)?.radii ?? 0f;
        var sourceScene = from?.GetScene();
        sourceLocator = sourceScene?.GetSkillLocator(slot);
        srcPos = sourceLocator?.position ?? from?.worldPos ?? Vector3.Zero;
        if (to is null)
        {
            targetLocator = null;
            // The skill's two ground coordinates become X and Z, at height 0.
            dstPos = new Vector3(skillData.dstPosX, 0f, skillData.dstPosY);
        }
        else if (forceSkillPos)
        {
            // Without a target locator the aim stays where the entity stood at this moment;
            // nothing follows it afterwards.
            targetLocator = null;
            dstPos = to.worldPos;
        }
        else
        {
            targetLocator = to.GetScene()?.GetHitLocator();
            dstPos = targetLocator?.position ?? to.worldPos;
        }
        visualSpawnTime = Now;
        // The floor keeps a flight from having zero or negative length: a remainder of 0.04 s
        // becomes 0.1 s, one of 0.9 s stays.
        visualImpactTime = visualSpawnTime + Math.Max(skillData.end - MatchManager.FrameTime, MINBULLET_TIME);
        // Puts a following shot on its muzzle now; the trails are cleared after that jump, or they
        // would draw a streak from the old place.
        LateUpdate();
        ClearTrails();
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        if (followLocator && sourceLocator is not null)
        {
            transform.position = sourceLocator.position;
            transform.rotation = sourceLocator.rotation;
        }
    }

    protected void ClearTrails()
    {
        trails ??= GetComponentsInChildren<TrailRenderer>(true);
        foreach (var t in trails)
        {
            t.Clear();
        }
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        ClearTrails();
    }

    protected override void OnDeactivate()
    {
        foreach (var token in tokens)
        {
            token.Cancel();
        }
        tokens.Clear();
        skill?.Release();
        skill = null;
        source = null;
        target = null;
        sourceLocator = null;
        targetLocator = null;
        base.OnDeactivate();
    }
}
