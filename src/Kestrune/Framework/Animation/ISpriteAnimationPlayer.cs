namespace Kestrune.StateMachine.Animation;

/// <summary>What an animation state drives of a sprite animation player.</summary>
public interface ISpriteAnimationPlayer
{
    /// <summary>Time factor of the playback.</summary>
    float Speed { get; set; }

    bool isPlaying { get; }

    /// <summary>Makes the animation current and plays it looping.</summary>
    void PlayLoop(ISpriteAnimation animation);

    /// <summary>Makes the animation current and plays it once.</summary>
    void PlayOnce(ISpriteAnimation animation, Action? onComplete = null);

    /// <summary>Stops playing; time and frame stay.</summary>
    void Pause();
}
