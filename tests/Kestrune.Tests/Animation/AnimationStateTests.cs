/*
 * Drives one animation state, Attack, through a real state machine and checks its duration,
 * completion and sounds. Tests put a configuration under "Hero.Attack" first, then call Machine,
 * enter the state and advance time with Run. Provider hands the state that configuration, while
 * FakeSpritePlayer records what it asked of the sprite player. The configuration must be stored
 * before Machine is called, because a clip is already registered with the clip player when Machine
 * returns.
 */
using Engine.Animation;
using Engine.Core;
using Kestrune.Audio;
using Kestrune.StateMachine.Animation;
using Kestrune.Tests.Audio;
using Nexor.Stavex;
using ClipPlayer = Engine.Animation.Animation;

namespace Kestrune.Tests.AnimationStates;

public sealed class AnimationStateTests : IDisposable
{
    /// <summary>
    /// One frame at 60 a second. The frame counts passed to Run are chosen to land just before and
    /// just after a duration.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly AudioFixture audio = new();
    /// <summary>
    /// Shared with the Provider by reference and keyed by the state's configuration path. Empty
    /// means that no state has a configuration.
    /// </summary>
    private readonly Dictionary<string, AnimationStateConfiguration> configurations = new(StringComparer.Ordinal);
    private readonly FakeSpritePlayer sprites = new();

    public void Dispose() => audio.Dispose();

    /// <summary>
    /// Builds the hero with its clip player and audio controller, starts the machine in Idle and
    /// adds Attack without entering it. A null duration leaves Attack with the duration its base
    /// class works out.
    /// </summary>
    private (SVStateMachine<AnimationContext> Machine, Attack Attack, ClipPlayer Clips, AudioController Sound) Machine(float? duration = null)
    {
        audio.Create<SoundManager>(m => m.sfxMaster = audio.Mixer);
        var unit = new GameObject("hero");
        var clips = unit.AddComponent<ClipPlayer>();
        var sound = unit.AddComponent<AudioController>();
        var context = new AnimationContext("Hero", new Provider(configurations), sprites, clips, sound);
        var machine = new SVStateMachine<AnimationContext>(context, new Idle());
        var attack = new Attack(duration);
        machine.addState(attack);
        return (machine, attack, clips, sound);
    }

    /// <summary>
    /// The host steps before the machine in every frame, so clips and sounds have advanced by the
    /// time the state checks them.
    /// </summary>
    private void Run(SVStateMachine<AnimationContext> machine, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            audio.Host.Step();
            machine.update(Frame);
        }
    }

    [Fact]
    public void The_configuration_path_is_the_context_name_a_point_and_the_state_name()
    {
        var (_, attack, _, _) = Machine();

        Assert.Equal("Hero.Attack", attack.ConfigurationPath);
    }

    [Fact]
    public void A_state_without_configuration_lasts_a_second_and_completes_on_entry()
    {
        var (machine, attack, _, _) = Machine();

        machine.changeState<Attack>();

        // With nothing to play there is nothing to wait for: completion is reported inside
        // changeState, before any update, although the duration is still the default of one
        // second.
        Assert.Equal((1f, true, 1), (attack.Duration, attack.isComplete, attack.Completions));
    }

    [Fact]
    public void A_sprite_animation_is_stretched_to_the_state_duration_and_plays_by_its_loop_flag()
    {
        // The animation lasts 0.5 s and the state 1 s, so the expected speed is 0.5 / 1 = 0.5.
        configurations["Hero.Attack"] = new AnimationStateConfiguration(new FakeSpriteAnimation(0.5f, loop: false), null, null, null);
        var (machine, attack, _, _) = Machine(duration: 1f);

        machine.changeState<Attack>();

        Assert.Equal((0.5f, false), (sprites.Speed, sprites.Looping));
        Assert.False(attack.isComplete);
        // The fake never ends by itself, so the test ends it by hand. The state must still wait
        // out its own duration: 59 frames are about 0.98 s, and the two after them pass 1 s.
        sprites.isPlaying = false;
        Run(machine, 59);
        Assert.False(attack.isComplete);
        Run(machine, 2);
        Assert.Equal(1, attack.Completions);
    }

    /// <summary>
    /// The clip lasts 2 s, so 118 frames (about 1.97 s) are too few and 122 (about 2.03 s) are
    /// enough.
    /// </summary>
    [Fact]
    public void A_clip_state_completes_once_the_clip_stopped_after_its_length_and_again_after_re_entry()
    {
        configurations["Hero.Attack"] = new AnimationStateConfiguration(null, new AnimationClip("swing") { length = 2f }, null, null);
        var (machine, attack, clips, _) = Machine();
        // The clip can be found by name before the state was ever entered, so adding the state is
        // what registers it.
        Assert.NotNull(clips["swing"]);

        machine.changeState<Attack>();
        Assert.True(clips.IsPlaying("swing"));
        Run(machine, 118);
        Assert.False(attack.isComplete);
        Run(machine, 4);
        Assert.Equal(1, attack.Completions);

        // Leaving must stop the clip, and coming back must reset both timer and completion.
        // Without the reset the second visit would not be counted.
        machine.changeState<Idle>();
        Assert.False(clips.IsPlaying("swing"));
        machine.changeState<Attack>();
        Assert.Equal((0f, false), (attack.timer, attack.isComplete));
        Run(machine, 125);

        Assert.Equal(2, attack.Completions);
    }

    [Fact]
    public void A_looping_clip_keeps_the_state_from_completing_by_itself()
    {
        configurations["Hero.Attack"] = new AnimationStateConfiguration(null, new AnimationClip("walk") { length = 0.5f, isLooping = true }, null, null);
        var (machine, attack, _, _) = Machine();

        machine.changeState<Attack>();
        // 120 frames are 2 s, four passes of the 0.5 s clip, so a state that went by length alone
        // would have completed.
        Run(machine, 120);

        Assert.False(attack.isComplete);
    }

    [Fact]
    public void Leaving_stops_a_looping_entry_sound_and_lets_the_exit_sound_play()
    {
        // A looping cue does not end by itself, so its voice goes silent only if leaving the state
        // stops it.
        var hum = new SoundCue { soundClips = [AudioFixture.Clip("hum")], track = "UI", _loop = true };
        var shout = new SoundCue { soundClips = [AudioFixture.Clip("shout")], track = "UI" };
        configurations["Hero.Attack"] = new AnimationStateConfiguration(
            new FakeSpriteAnimation(1f, loop: true), null, new SoundEvent { cues = [hum] }, new SoundEvent { cues = [shout] });
        var (machine, attack, _, _) = Machine();

        machine.changeState<Attack>();
        Run(machine, 10);
        // The voice is kept from before the exit, so that the later check concerns this very
        // voice.
        var humVoice = audio.LastPlayOf("hum").Voice;
        Assert.Contains(humVoice, audio.Device.ActiveVoices);
        machine.changeState<Idle>();
        Run(machine, 5);

        Assert.DoesNotContain(humVoice, audio.Device.ActiveVoices);
        Assert.Contains(audio.LastPlayOf("shout").Voice, audio.Device.ActiveVoices);
        Assert.False(sprites.isPlaying);
        // The state must also let go of the sources it started, or they would pile up over
        // repeated visits.
        Assert.Empty(attack.audioSources);
    }

    [Fact]
    public void The_configuration_duration_prefers_the_clip_then_the_sprite_animation()
    {
        var sprite = new FakeSpriteAnimation(0.75f, loop: false);
        var clip = new AnimationClip("c") { length = 2.5f };

        Assert.Equal(2.5f, new AnimationStateConfiguration(sprite, clip, null, null).GetDuration());
        Assert.Equal(0.75f, new AnimationStateConfiguration(sprite, null, null, null).GetDuration());
        // With neither clip nor sprite animation the duration falls back to one second.
        Assert.Equal(1f, new AnimationStateConfiguration().GetDuration());
    }

    /// <summary>
    /// A resting state to start from and to leave to. No test configures it, so entering it plays
    /// nothing.
    /// </summary>
    private sealed class Idle : AnimationState<AnimationContext>
    {
        public Idle()
            : base("Idle")
        {
        }
    }

    /// <summary>
    /// Makes the protected duration readable and counts completions, so a state that completed
    /// twice in one visit would show as 2.
    /// </summary>
    private sealed class Attack(float? duration) : AnimationState<AnimationContext>("Attack")
    {
        public int Completions { get; private set; }

        public float Duration => stateDuration;

        public override float GetStateDuration() => duration ?? base.GetStateDuration();

        public override void onCompleted() => Completions++;
    }

    private sealed class Provider(Dictionary<string, AnimationStateConfiguration> entries) : IConfigurationProvider
    {
        /// <summary>
        /// An unknown path gives null, which is how a state learns that it has no configuration.
        /// </summary>
        public AnimationStateConfiguration? GetStateConfiguration(string path) => entries.GetValueOrDefault(path);
    }

    private sealed class FakeSpriteAnimation(float duration, bool loop) : ISpriteAnimation
    {
        public float Duration => duration;

        public bool Loop => loop;
    }

    /// <summary>
    /// Records calls without playing anything. It ignores the animation and never invokes
    /// onComplete, so isPlaying drops only through Pause or a test.
    /// </summary>
    private sealed class FakeSpritePlayer : ISpriteAnimationPlayer
    {
        public float Speed { get; set; } = 1f;

        public bool isPlaying { get; set; }

        public bool Looping { get; private set; }

        public void PlayLoop(ISpriteAnimation animation) => (isPlaying, Looping) = (true, true);

        public void PlayOnce(ISpriteAnimation animation, Action? onComplete = null) => (isPlaying, Looping) = (true, false);

        public void Pause() => isPlaying = false;
    }
}
