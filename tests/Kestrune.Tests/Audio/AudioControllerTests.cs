/*
 * Tests how AudioController turns state hashes and visual events into sounds. The constructor
 * creates a SoundManager first, then Controller builds a component around a table of StateClip
 * rows, and the tests drive it directly, through an animator hook, through a VisualEvent or
 * through a state host. Results are read from the null audio device: Plays records what was
 * started, while ActiveVoices tells what still sounds. Time moves only when the host is stepped,
 * at 1/60 s a frame.
 */
using Engine.Animation;
using Engine.Core;
using Kestrune.Audio;
using Kestrune.Event;
using Nexor.Stavex;

namespace Kestrune.Tests.Audio;

public sealed class AudioControllerTests : IDisposable
{
    /// <summary>
    /// The hash covers the full path, layer name included, so the animator test must name its layer
    /// and state to match.
    /// </summary>
    private static readonly int Attack = NameHash.Of("Base Layer.Attack");
    private static readonly int Click = NameHash.Of("Button.onClick");
    private readonly AudioFixture audio = new();

    public AudioControllerTests() => audio.Create<SoundManager>(m => m.sfxMaster = audio.Mixer);

    public void Dispose() => audio.Dispose();

    /// <summary>
    /// Builds an event with a single cue on the "UI" track, which is a group that the fixture's
    /// mixer has.
    /// </summary>
    private static SoundEvent Sound(string clip, bool loop = false, float delay = 0f, float seconds = 1f) =>
        new() { cues = [new SoundCue { soundClips = [AudioFixture.Clip(clip, seconds)], track = "UI", _loop = loop, _delay = delay }] };

    /// <summary>
    /// The table is assigned in the configure callback, so it is in place before the component's
    /// creation hook runs.
    /// </summary>
    private AudioController Controller(params StateClip[] rows) =>
        audio.Create<AudioController>(c => c.audioClipController = new AudioClipController { stateClips = rows });

    [Fact]
    public void A_hash_without_an_entry_sound_answers_false_and_plays_nothing()
    {
        // The row exists but has only an exit sound, so this covers a known hash without an entry
        // sound, while 12345 below covers a hash with no row.
        var controller = Controller(new StateClip { stateHash = Attack, onExitClip = Sound("out") });

        Assert.False(controller.OnEnterState(Attack));
        Assert.False(controller.OnEnterState(12345));
        Assert.Empty(audio.Device.Plays);
        Assert.Equal(0f, controller.GetDuration(Attack));
    }

    [Fact]
    public void Leaving_before_a_delayed_sound_starts_stops_it_and_plays_the_exit_sound()
    {
        var controller = Controller(new StateClip { stateHash = Attack, onEnterClip = Sound("windup", delay: 0.3f), onExitClip = Sound("out") });

        Assert.True(controller.OnEnterState(Attack));
        // Six frames are 0.1 s, short of the 0.3 s delay. The 30 frames after the exit run well
        // past it, so a delayed start that was not cancelled would show up in Plays.
        audio.Host.Step(6);
        controller.OnExitState(Attack);
        audio.Host.Step(30);

        Assert.DoesNotContain(audio.Device.Plays, p => p.Clip.name == "windup");
        Assert.Single(audio.Device.Plays, p => p.Clip.name == "out");
    }

    [Fact]
    public void Leaving_stops_looping_sounds_but_a_started_private_sound_plays_to_its_end()
    {
        var controller = Controller(new StateClip { stateHash = Attack, onEnterClip = new SoundEvent
        {
            cues =
            [
                new SoundCue { soundClips = [AudioFixture.Clip("loop")], track = "UI", _loop = true },
                new SoundCue { soundClips = [AudioFixture.Clip("late", 2f)], track = "UI", _delay = 0.05f },
            ],
        } });
        controller.OnEnterState(Attack);
        // Ten frames are about 0.17 s, so the cue delayed by 0.05 s has started and its 2 s clip
        // is far from over when the state is left.
        audio.Host.Step(10);

        controller.OnExitState(Attack);

        Assert.DoesNotContain(audio.LastPlayOf("loop").Voice, audio.Device.ActiveVoices);
        Assert.Contains(audio.LastPlayOf("late").Voice, audio.Device.ActiveVoices);
    }

    [Fact]
    public void A_visual_event_plays_the_entry_sound_of_its_hash_and_disabling_clears_its_sources()
    {
        // The sound loops, so it can only fall silent because the component is disabled, not
        // because its clip ran out.
        var controller = Controller(new StateClip { stateHash = Click, onEnterClip = Sound("hum", loop: true) });

        controller.OnVisualEvent(Click);
        var voice = audio.LastPlayOf("hum").Voice;
        controller.enabled = false;

        Assert.DoesNotContain(voice, audio.Device.ActiveVoices);
    }

    [Fact]
    public void Nothing_plays_from_an_inactive_object_or_without_a_sound()
    {
        var controller = Controller(new StateClip { stateHash = Attack, onEnterClip = Sound("x") });
        // With the object inactive even a valid sound is refused. The null and the plain string
        // below must be ignored without an exception.
        controller.gameObject.SetActive(false);

        Assert.False(controller.PlaySound(Sound("y")));
        Assert.False(controller.PlaySound(null));
        controller.PlaySoundEvent("not a sound");
        Assert.Empty(audio.Device.Plays);
    }

    [Fact]
    public void A_later_row_of_the_same_hash_replaces_an_earlier_one()
    {
        var table = new AudioClipController
        {
            stateClips = [new StateClip { stateHash = 1, onEnterClip = Sound("old") }, new StateClip { stateHash = 1, onEnterClip = Sound("new") }],
        };

        // The table belongs to no component here, so its lookups have to be built by hand before
        // they are queried.
        table.InitDictionaries();

        Assert.Equal("new", table.GetSoundEventForEnterState(1)!.cues[0].soundClips[0].name);
        // A row without an exit sound yields null for the exit lookup, even though its hash is
        // known.
        Assert.Null(table.GetSoundEventForExitState(1));
    }

    [Fact]
    public void SonorizeState_tells_the_animated_object_the_full_path_hash()
    {
        // The entry sound loops so that it is still active when the animator leaves the state,
        // which makes its stopping visible.
        var controller = Controller(new StateClip { stateHash = Attack, onEnterClip = Sound("swing", loop: true), onExitClip = Sound("sheath") });
        var states = new AnimatorController("unit");
        var layer = states.AddLayer("Base Layer");
        layer.AddState("Idle");
        layer.AddState("Attack", new AnimationClip("attack") { length = 1f });
        // The hook sits on the state whose full path gives the Attack hash. SonorizeState is what
        // carries enter and exit to the controller on the animated object.
        states.AddStateHook("Base Layer.Attack", new SonorizeState());
        var animator = controller.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = states;
        audio.Host.Step();

        animator.Play("Attack");
        // State changes are checked only after a frame has been stepped, which gives the animator
        // the chance to run its hooks.
        audio.Host.Step();
        var swing = audio.LastPlayOf("swing").Voice;
        animator.Play("Idle");
        audio.Host.Step();

        Assert.DoesNotContain(swing, audio.Device.ActiveVoices);
        Assert.Single(audio.Device.Plays, p => p.Clip.name == "sheath");
    }

    [Fact]
    public void It_registers_with_the_nearest_state_host_while_enabled_and_plays_its_state_sounds()
    {
        var hostObject = new GameObject("unit");
        var stateHost = hostObject.AddComponent<FakeStateHost>();
        var child = new GameObject("body");
        child.transform.SetParent(hostObject.transform, false);
        var controller = child.AddComponent<AudioController>();
        controller.audioClipController = new AudioClipController { stateClips = [new StateClip { stateHash = Attack, onEnterClip = Sound("charge", loop: true) }] };
        // AddComponent ran on an active object before the table was assigned, so the lookups are
        // built by hand. Switching the child off and on then repeats the enabling with the table
        // in place.
        controller.audioClipController.InitDictionaries();
        child.SetActive(false);
        child.SetActive(true);

        // The host list accepts duplicates, so Assert.Single also shows that the off and on switch
        // left one registration and not two.
        Assert.Same(controller, Assert.Single(stateHost.Registered));
        foreach (var behaviour in stateHost.Registered)
        {
            behaviour.OnEnterState(Attack);
        }
        var voice = audio.LastPlayOf("charge").Voice;
        child.SetActive(false);

        Assert.Empty(stateHost.Registered);
        Assert.DoesNotContain(voice, audio.Device.ActiveVoices);
    }

    [Fact]
    public void A_visual_event_raised_on_its_object_reaches_it()
    {
        var controller = Controller(new StateClip { stateHash = Click, onEnterClip = Sound("click") });

        // The event is raised by name, and the controller finds its row because Click is the hash
        // of that same name.
        new VisualEvent(controller.gameObject, "Button.onClick").Execute();

        Assert.Single(audio.Device.Plays, p => p.Clip.name == "click");
    }

    /// <summary>
    /// Stands in for a state machine on a parent object and records who is registered, without
    /// removing duplicates, so that a repeated registration stays visible.
    /// </summary>
    public sealed class FakeStateHost : Behaviour, IStateMachine
    {
        public List<IStateBehaviour> Registered { get; } = new();

        public void RegisterBehaviour(IStateBehaviour behaviour) => Registered.Add(behaviour);

        public void UnregisterBehaviour(IStateBehaviour behaviour) => Registered.Remove(behaviour);

        public string[] GetSupportedStates() => ["Attack"];
    }
}
