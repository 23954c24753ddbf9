using Engine.Animation;

namespace Kestrune.StateMachine.Behaviour;

/// <summary>A table of animation clips by state and visual event.</summary>
public sealed class AnimationBehaviourConfig : BehaviourConfig<AnimationClip>
{
}
