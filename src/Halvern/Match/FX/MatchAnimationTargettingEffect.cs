using Engine.Animation;

namespace Halvern.Match;

/// <summary>An aim marker whose clip runs exactly once over the time until the bullet lands.</summary>
public class MatchAnimationTargettingEffect : MatchTargettingEffect
{
    public AnimationClip? clip;

    protected override void UpdateProgress(float p)
    {
        base.UpdateProgress(p);
        clip?.SampleAnimation(gameObject, clip.length * p);
    }
}
