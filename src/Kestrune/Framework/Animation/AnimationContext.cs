using Kestrune.Audio;
using EngineAnimation = Engine.Animation.Animation;

namespace Kestrune.StateMachine.Animation;

/// <summary>
/// The context of a machine of <see cref="AnimationState{T}"/>s: the name that prefixes every configuration path, the
/// configuration source, and the players the states drive (each may be absent; the matching part of a configuration is
/// then ignored). Units derive their own context from it.
/// </summary>
public class AnimationContext
{
    public AnimationContext(string name, IConfigurationProvider configurationProvider, ISpriteAnimationPlayer? spritePlayer = null,
        EngineAnimation? animationPlayer = null, AudioController? audioController = null)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.configurationProvider = configurationProvider ?? throw new ArgumentNullException(nameof(configurationProvider));
        this.spritePlayer = spritePlayer;
        this.animationPlayer = animationPlayer;
        this.audioController = audioController;
    }

    public string name { get; }

    public IConfigurationProvider configurationProvider { get; }

    public ISpriteAnimationPlayer? spritePlayer { get; }

    /// <summary>The legacy clip player.</summary>
    public EngineAnimation? animationPlayer { get; }

    public AudioController? audioController { get; }
}
