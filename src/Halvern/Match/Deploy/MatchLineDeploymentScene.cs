/*
 * Plays a line of impacts by giving each action its own deadline on the MatchAmmoScene.Now clock.
 * Init converts the actions' match times into endTimes, and UpdateAnimation walks through them
 * with the spawned index, at most one impact per call. The last action is left to OnEnd of the
 * base class, which bursts at targetPos.
 */
using Halvern.Manager;
using Halvern.Match.Ammo;
using Kestrune.Sprites;

namespace Halvern.Match.Deploy;

/// <summary>A line of impacts walking from the spawn point to the last action, one impact per action as its time passes.</summary>
public class MatchLineDeploymentScene : MatchProjectileDeploymentScene
{
    public SpriteAnimationPlayer[] players = [];

    private int spawned;
    private double[] endTimes = [];

    public int Spawned => spawned;

    protected override void Init()
    {
        spawned = 0;
        var actions = data?.actions ?? [];
        if (endTimes.Length != actions.Length)
        {
            endTimes = new double[actions.Length];
        }
        double now = MatchAmmoScene.Now;
        for (int i = 0; i < actions.Length; i++)
        {
            // Remaining match time is moved onto the Now clock: endTime 12 at FrameTime 10 gives
            // now + 2, and a remainder below MINBULLET_TIME is raised to it.
            endTimes[i] = now + Math.Max(actions[i].endTime - MatchManager.FrameTime, MINBULLET_TIME);
        }
        base.Init();
        foreach (var p in players)
        {
            p.Orientation = targetPos - srcPos;
        }
    }

    protected override void UpdateAnimation(float progress)
    {
        base.UpdateAnimation(progress);
        var actions = data?.actions;
        if (actions is null || spawned >= actions.Length - 1)
        {
            return;
        }
        if (timeOffset + MatchAmmoScene.Now >= endTimes[spawned])
        {
            var a = actions[spawned];
            SpawnImpactFx(new System.Numerics.Vector3(a.posX, 0f, a.posY));
            spawned++;
        }
    }
}
