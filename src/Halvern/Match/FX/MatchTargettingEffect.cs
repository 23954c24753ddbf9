/*
 * Follows a target unit and turns the time left until a skill's end into a progress value: Target
 * fixes the time span, Update moves the marker and recomputes the share, and subclasses override
 * UpdateProgress to show it.
 */
using Halvern.Manager;
using Engine.Core;

namespace Halvern.Match;

/// <summary>The aim marker a shooter shows on its target until its bullet lands; its progress runs 0 to 1 over that time.</summary>
public class MatchTargettingEffect : Behaviour, IUpdate
{
    private MatchEntityScene? targetScene;
    private double startTime;
    private double endTime;

    public float Progress { get; private set; }

    public void Target(MatchEntity? entity, MatchSkillData skill)
    {
        targetScene = entity?.GetScene();
        if (targetScene is null)
        {
            gameObject.SetActive(false);
            return;
        }
        startTime = Halvern.Match.Ammo.MatchAmmoScene.Now;
        // skill.end is on the FrameTime clock, so only the remainder is carried over: end 12 at
        // FrameTime 11.5 gives startTime + 0.5.
        endTime = startTime + (skill.end - MatchManager.FrameTime);
        // Only a positive span is shown, since Update divides by it.
        if (startTime < endTime)
        {
            gameObject.SetActive(true);
            UpdateProgress(0f);
        }
        else
        {
            gameObject.SetActive(false);
        }
    }

    public void Stop() => gameObject.SetActive(false);

    public void Update()
    {
        if (targetScene is null || !targetScene.activated)
        {
            return;
        }
        transform.position = targetScene.transform.position;
        UpdateProgress((float)((Halvern.Match.Ammo.MatchAmmoScene.Now - startTime) / (endTime - startTime)));
    }

    protected virtual void UpdateProgress(float p) => Progress = p;
}
