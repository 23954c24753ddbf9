using Engine.Animation;

namespace Kestrune.StateMachine.Behaviour;

/// <summary>
/// Plays the clip of each state on the object's clip player, leaves the last pose of a state's clip when the state
/// ends, plays event clips from their start, and says how long a state's clip lasts.
/// </summary>
public sealed class AnimationBehaviour : ConfigurabaleBehaviour<AnimationBehaviourConfig, AnimationClip>
{
    /// <summary>The clip player; the one on this object when not set.</summary>
    public Engine.Animation.Animation? animationPlayer;

    /// <summary>The clip played for the last visual event, until a state change or a disable forgets it.</summary>
    public AnimationClip? currentEventAnimation;

    protected override void OnWillRegister()
    {
        if (animationPlayer is null)
        {
            animationPlayer = GetComponent<Engine.Animation.Animation>();
            if (animationPlayer is not null)
            {
                animationPlayer.playAutomatically = false;
            }
        }
    }

    protected override void OnEnterState(AnimationClip? data)
    {
        currentEventAnimation = null;
        if (data is null || !HasPlayer())
        {
            return;
        }
        animationPlayer!.AddClip(data, data.name);
        animationPlayer.Play(data.name);
    }

    protected override void OnExitState(AnimationClip? data)
    {
        currentEventAnimation = null;
        if (data is null || !HasPlayer())
        {
            return;
        }
        animationPlayer!.Stop();
        // The state's end pose stays until the next state's clip replaces it.
        animationPlayer.AddClip(data, data.name);
        animationPlayer.Sample(data.name, data.length);
    }

    protected override void OnVisualEvent(AnimationClip? data)
    {
        if (data is null || !HasPlayer())
        {
            return;
        }
        animationPlayer!.AddClip(data, data.name);
        animationPlayer.Stop(data.name);
        animationPlayer.Play(data.name);
        currentEventAnimation = data;
    }

    protected override float GetDuration(AnimationClip data) => data.length;

    /// <summary>An event clip cut short by hiding the object jumps to its end pose, so the object shows it when shown again.</summary>
    protected override void OnDisable()
    {
        var clip = currentEventAnimation;
        currentEventAnimation = null;
        if (clip is null || !HasPlayer() || animationPlayer![clip.name] is not { } state)
        {
            return;
        }
        if (state.weight > 0f && state.time < state.length)
        {
            animationPlayer.Stop(clip.name);
            animationPlayer.Sample(clip.name, clip.length);
        }
    }

    private bool HasPlayer() => animationPlayer is not null && IsAlive(animationPlayer);
}
