namespace Kestrune.StateMachine.Animation;

/// <summary>What an animation state reads of a sprite animation asset: its length and whether it loops.</summary>
public interface ISpriteAnimation
{
    /// <summary>Seconds one pass lasts.</summary>
    float Duration { get; }

    bool Loop { get; }
}
