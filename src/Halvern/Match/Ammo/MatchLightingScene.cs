/*
 * Keeps a beam's start and end transforms on the muzzle and the target with each LateUpdate. A
 * beam of a skill with one salvo marks itself once its impact time has passed and goes to the pool
 * after poolDelay; a salvo's beam has no such timer and stays until something else returns it.
 */
using Engine.Core;

namespace Halvern.Match.Ammo;

/// <summary>A beam stretched between the muzzle and the target while its skill flies; a salvo's beam ends with its skill.</summary>
public class MatchLightingScene : MatchAmmoScene
{
    public Transform? targettingStart;
    public Transform? targettingEnd;
    public bool faceTarget = true;
    public bool maintainOffset;
    public float poolDelay;

    private bool isMarkedForPool;
    private double poolAt = double.MaxValue;

    public override void Init(byte slot, MatchSkillData skillData, MatchEntity? from, MatchEntity? to)
    {
        // Reset before base.Init, because that calls LateUpdate, which would otherwise act on the
        // mark and time of the previous use.
        isMarkedForPool = false;
        poolAt = double.MaxValue;
        base.Init(slot, skillData, from, to);
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        if (!activated || skill is null)
        {
            return;
        }
        double now = Now;
        if (isMarkedForPool)
        {
            if (now >= poolAt)
            {
                PutInPool();
            }
            return;
        }
        if (!isSkillSalveBased() && now > visualImpactTime)
        {
            isMarkedForPool = true;
            // With impact at 5.0 and a delay of 0.3, an update at 5.02 sets 5.32; the beam is
            // placed once more in this update, then stands still until then.
            poolAt = now + poolDelay;
            if (poolDelay <= 0f)
            {
                PutInPool();
                return;
            }
        }
        var far = targetLocator is not null && EngineObject.IsAlive(targetLocator) ? targetLocator.position : dstPos;
        if (maintainOffset && source?.GetScene() is MatchEntityShot shooter && targettingStart is not null)
        {
            var turret = shooter.Turret;
            // Shifts the far end sideways by the start's local X in the turret's frame, so a
            // barrel 0.4 to the right fires parallel to the turret's axis instead of converging on
            // the target.
            far += turret.right * turret.InverseTransformPoint(targettingStart.position).X;
        }
        if (targettingStart is not null)
        {
            targettingStart.position = sourceLocator is not null && EngineObject.IsAlive(sourceLocator) ? sourceLocator.position : srcPos;
            // Coinciding ends give no direction to look in.
            if (faceTarget && targettingEnd is not null && (targettingEnd.position - targettingStart.position).LengthSquared() > 1e-8f)
            {
                targettingStart.LookAt(targettingEnd.position);
            }
        }
        if (targettingEnd is not null)
        {
            targettingEnd.position = far;
        }
    }

    protected override void OnDeactivate()
    {
        isMarkedForPool = false;
        base.OnDeactivate();
    }
}
