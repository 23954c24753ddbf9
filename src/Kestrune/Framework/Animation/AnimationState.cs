using Engine.Audio;
using Engine.Core;
using Nexor.Stavex;

namespace Kestrune.StateMachine.Animation;

/// <summary>
/// A typed state that plays a configured look while it is current (a sprite animation and/or a clip, a sound on entry
/// and on exit) and completes after its duration once the animation has stopped. Its configuration is the entry
/// "context name.state name" of the context's provider; without one it lasts 1 s and completes on entry.
/// </summary>
public abstract class AnimationState<T> : SVState<T>
    where T : AnimationContext
{
    protected AnimationStateConfiguration? stateConfig;
    protected float stateDuration;
    protected bool hasAnimation;
    protected bool hasSpriteAnimation;
    protected bool hasBeginSound;

    /// <summary>Seconds since the last <see cref="begin"/>.</summary>
    public float timer;

    /// <summary>Completion already signalled since the last <see cref="begin"/>.</summary>
    public bool isComplete;

    /// <summary>Sources started by this state's sounds since <see cref="begin"/> (one list, refilled each time).</summary>
    public readonly List<AudioSource> audioSources = new();

    protected AnimationState(string name) => this.name = name ?? throw new ArgumentNullException(nameof(name));

    /// <summary>The state's name in configuration paths.</summary>
    public string name { get; }

    /// <summary>The configuration path: the context's name, ".", the state's name.</summary>
    public string ConfigurationPath => _context.name + "." + name;

    public override void onInitialized()
    {
        stateConfig = _context.configurationProvider.GetStateConfiguration(ConfigurationPath);
        if (stateConfig is not null)
        {
            hasAnimation = _context.animationPlayer is not null && stateConfig.animationClip is not null;
            hasSpriteAnimation = _context.spritePlayer is not null && stateConfig.spriteAnimation is not null;
            hasBeginSound = _context.audioController is not null && stateConfig.onEnterSound is not null;
            if (hasAnimation)
            {
                _context.animationPlayer!.AddClip(stateConfig.animationClip!, stateConfig.animationClip!.name);
            }
        }
        stateDuration = GetStateDuration();
    }

    /// <summary>1 without configuration; the clip's length with a clip, else the sprite animation's duration, else 1.</summary>
    public virtual float GetStateDuration()
    {
        if (stateConfig is null)
        {
            return 1f;
        }
        if (hasAnimation)
        {
            return stateConfig.animationClip!.length;
        }
        return hasSpriteAnimation ? stateConfig.spriteAnimation!.Duration : 1f;
    }

    /// <summary>The animation has stopped: the clip when there is one, else the sprite animation; true without either.</summary>
    public virtual bool ShouldComplete()
    {
        if (hasAnimation)
        {
            return !_context.animationPlayer!.IsPlaying(stateConfig!.animationClip!.name);
        }
        return !hasSpriteAnimation || !_context.spritePlayer!.isPlaying;
    }

    /// <summary>Called once per visit when the state completes; subclasses request the next state here.</summary>
    public virtual void onCompleted()
    {
    }

    public override void begin()
    {
        isComplete = false;
        timer = 0f;
        if (hasBeginSound)
        {
            audioSources.Clear();
            _context.audioController!.PlaySound(stateConfig!.onEnterSound, audioSources);
        }
        if (hasSpriteAnimation)
        {
            var sprite = stateConfig!.spriteAnimation!;
            var player = _context.spritePlayer!;
            // One pass of the sprite animation fills the state's duration exactly.
            player.Speed = stateDuration > 0f ? sprite.Duration / stateDuration : 1f;
            if (sprite.Loop)
            {
                player.PlayLoop(sprite);
            }
            else
            {
                player.PlayOnce(sprite);
            }
        }
        else if (!hasAnimation)
        {
            Complete();
            return;
        }
        if (hasAnimation)
        {
            _context.animationPlayer!.Play(stateConfig!.animationClip!.name);
        }
    }

    public override void update(float deltaTime)
    {
        timer += deltaTime;
        if (stateDuration <= timer && !isComplete && ShouldComplete())
        {
            Complete();
        }
    }

    public override void end()
    {
        if (hasAnimation)
        {
            _context.animationPlayer!.Stop(stateConfig!.animationClip!.name);
        }
        if (hasSpriteAnimation)
        {
            _context.spritePlayer!.Pause();
        }
        if (_context.audioController is { } audio && stateConfig?.onExitSound is { } exitSound)
        {
            audio.PlaySound(exitSound, audioSources);
        }
        ClearAudio();
    }

    protected void Complete()
    {
        isComplete = true;
        onCompleted();
    }

    // Looping and finished sources stop and lose their clip; one-shots under way are left to finish.
    private void ClearAudio()
    {
        foreach (var source in audioSources)
        {
            if (EngineObject.IsAlive(source) && (source.loop || !source.isPlaying))
            {
                source.Stop();
                source.clip = null;
            }
        }
        audioSources.Clear();
    }
}
