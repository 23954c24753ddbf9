using Engine.Animation;
using Kestrune.Audio;

namespace Kestrune.StateMachine.Animation;

/// <summary>The look and sound of one animation state: a sprite animation and/or a clip, an entry and an exit sound.</summary>
[Serializable]
public sealed class AnimationStateConfiguration
{
    public ISpriteAnimation? spriteAnimation;
    public AnimationClip? animationClip;
    public SoundEvent? onEnterSound;
    public SoundEvent? onExitSound;

    public AnimationStateConfiguration()
    {
    }

    public AnimationStateConfiguration(ISpriteAnimation? spriteAnimation, AnimationClip? animationClip, SoundEvent? enterSound, SoundEvent? exitSound)
    {
        this.spriteAnimation = spriteAnimation;
        this.animationClip = animationClip;
        onEnterSound = enterSound;
        onExitSound = exitSound;
    }

    /// <summary>The clip's length when a clip is set, else the sprite animation's duration, else 1 second.</summary>
    public float GetDuration() => animationClip?.length ?? spriteAnimation?.Duration ?? 1f;
}
