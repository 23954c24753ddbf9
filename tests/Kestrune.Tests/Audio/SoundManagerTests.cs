/*
 * Tests SoundManager and its parts: how cues choose clips, which source a sound plays on, and what
 * holds a sound back. Event and Cue build small sound events, PlayEvent runs them, and the null
 * device's records show the result. One-shots share the source of their track and are not
 * reported, while looping and delayed cues get a private source that is added to the caller's
 * list. Cooldown, throttle and voice limits depend on time, which advances only by stepping the
 * host in 1/60 s frames.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.Storage;
using Kestrune.Audio;

namespace Kestrune.Tests.Audio;

public sealed class SoundManagerTests : IDisposable
{
    private readonly AudioFixture audio = new();

    public void Dispose() => audio.Dispose();

    private SoundManager Manager() => audio.Create<SoundManager>(m => m.sfxMaster = audio.Mixer);

    private static SoundEvent Event(params SoundCue[] cues) => new() { cues = cues };

    /// <summary>
    /// Returns the list that PlayEvent fills with private sources. It stays empty when the event
    /// had nothing but one-shots.
    /// </summary>
    private static List<AudioSource> Started(SoundManager manager, SoundEvent sound)
    {
        var started = new List<AudioSource>();
        manager.PlayEvent(sound, started);
        return started;
    }

    /// <summary>
    /// Random choice is off so that the clip order is predictable, and the clips last 0.5 s, or 30
    /// frames, which the step counts in these tests rely on.
    /// </summary>
    private static SoundCue Cue(string track = "UI", params string[] clips) =>
        new() { track = track, soundClips = clips.Select(c => AudioFixture.Clip(c, 0.5f)).ToArray(), _randomize = false };

    [Fact]
    public void A_cue_without_random_choice_cycles_through_its_clips()
    {
        var cue = Cue("UI", "a", "b", "c");

        // RequestClip moves the cue on with each call, and four calls on three clips show the wrap
        // back to "a". The query is lazy, so reading it a second time would continue from "b".
        var picked = Enumerable.Range(0, 4).Select(_ => cue.RequestClip()!.name);

        Assert.Equal(["a", "b", "c", "a"], picked);
    }

    [Fact]
    public void A_random_cue_only_picks_its_own_clips()
    {
        var cue = Cue("UI", "a", "b", "c");
        cue._randomize = true;

        // Only membership is checked, not that each clip turns up, so the result does not depend
        // on the random draw.
        var picked = Enumerable.Range(0, 30).Select(_ => cue.RequestClip()!.name).ToHashSet();

        Assert.Subset(new HashSet<string> { "a", "b", "c" }, picked);
    }

    [Fact]
    public void A_one_shot_plays_on_its_track_group_at_the_cue_volume_and_returns_no_source()
    {
        var manager = Manager();
        var cue = Cue("UI", "click");
        cue._volume = 0.7f;
        var started = new List<AudioSource>();

        Assert.True(manager.PlayEvent(Event(cue), started));
        // The pause of 0.1 s keeps the second start clear of the limit on repeats of one clip,
        // which would refuse it in the same frame.
        audio.Host.Step(6);
        manager.PlayEvent(Event(cue));

        Assert.Empty(started);
        var plays = audio.Device.Plays.Where(p => p.Clip.name == "click").ToList();
        Assert.Equal(2, plays.Count);
        Assert.All(plays, p => Assert.Equal((audio.Ui, 0.7f, true, false), (p.Group, p.Volume, p.OneShot, p.Loop)));
        // Both one-shots share the track's one source.
        Assert.Single(manager.gameObject.GetComponents<AudioSource>());
    }

    [Fact]
    public void A_cue_with_cooldown_bounds_of_one_second_plays_once_within_a_second()
    {
        var manager = Manager();
        var cue = Cue("UI", "hit");
        // Equal bounds leave no room for a random cooldown, so it is exactly 1 s.
        cue._cooldownMin = cue._cooldownMax = 1f;
        var hit = Event(cue);

        manager.PlayEvent(hit);
        audio.Host.Step(30);
        manager.PlayEvent(hit);
        // The second attempt came after 0.5 s and was refused. This brings the total to 61 frames,
        // just over 1 s, so the third attempt plays and the count is two.
        audio.Host.Step(31);
        manager.PlayEvent(hit);

        Assert.Equal(2, audio.Device.Plays.Count(p => p.Clip.name == "hit"));
    }

    [Fact]
    public void A_delayed_cue_takes_a_private_source_and_starts_after_its_delay()
    {
        var manager = Manager();
        var cue = Cue("UI", "later");
        cue._delay = 0.3f;

        var started = Started(manager, Event(cue));
        // 12 frames are 0.2 s, before the 0.3 s delay is over, and the 8 that follow reach about
        // 0.33 s.
        audio.Host.Step(12);
        Assert.DoesNotContain(audio.Device.Plays, p => p.Clip.name == "later");
        audio.Host.Step(8);

        var source = Assert.Single(started);
        var play = audio.LastPlayOf("later");
        Assert.Equal((audio.Ui, false), (play.Group, play.OneShot));
        // The range allows for the start falling on a frame boundary just after the delay.
        Assert.InRange(play.At, 0.29f, 0.34f);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void A_looping_cue_returns_its_source_and_finished_private_sources_are_reused()
    {
        var manager = Manager();
        var loop = Cue("UI", "engine");
        loop._loop = true;
        var first = Assert.Single(Started(manager, Event(loop)));
        Assert.True(audio.LastPlayOf("engine").Loop);

        var delayed = Cue("UI", "beep");
        delayed._delay = 0.1f;
        var second = Assert.Single(Started(manager, Event(delayed)));
        Assert.NotSame(first, second);
        // 60 frames are 1 s, enough for the 0.1 s delay and the 0.5 s clip, so the second source
        // is free again. The looping one is still busy and must not be handed out.
        audio.Host.Step(60);
        var third = Assert.Single(Started(manager, Event(delayed)));

        Assert.Same(second, third);
        // A reused source must not carry over a loop setting.
        Assert.False(third.loop);
    }

    [Fact]
    public void An_event_of_one_shots_only_returns_nothing_and_a_cooling_cue_does_not_stop_the_others()
    {
        var manager = Manager();
        var cooling = Cue("UI", "cool");
        cooling._cooldownMin = cooling._cooldownMax = 10f;
        // Starts the 10 s cooldown, so the same cue is refused inside the event below, where its
        // neighbour still has to play and a cue left at its defaults must do no harm.
        manager.PlayEvent(Event(cooling));

        var result = Started(manager, Event(cooling, Cue("UI", "other"), new SoundCue()));

        Assert.Empty(result);
        Assert.Single(audio.Device.Plays, p => p.Clip.name == "cool");
        Assert.Single(audio.Device.Plays, p => p.Clip.name == "other");
    }

    [Fact]
    public void A_crowd_playing_one_clip_starts_it_once_a_frame_and_a_few_times_a_window()
    {
        var manager = Manager();
        var shot = Event(Cue("UI", "shot"));

        for (int frame = 0; frame < 15; frame++)
        {
            // Twenty requests in one frame may produce at most one start, so the 300 requests of
            // the whole loop are cut down to the window limit.
            for (int unit = 0; unit < 20; unit++)
            {
                manager.PlayEvent(shot);
            }
            audio.Host.Step();
        }

        // 15 frames of 1/60 s fit in one window: the first start and the next ones at least a gap apart, up to the limit.
        var starts = audio.Device.Plays.Where(p => p.Clip.name == "shot").Select(p => p.At).ToList();
        Assert.Equal(manager.throttle.perWindow, starts.Count);
        // The small tolerance absorbs float rounding in the recorded times.
        Assert.All(starts.Zip(starts.Skip(1)), pair => Assert.True(pair.Second - pair.First >= manager.throttle.minGap - 1e-4f));
        // The limit counts per clip, so another clip starts at once while "shot" is still held
        // back.
        manager.PlayEvent(Event(Cue("UI", "other")));
        Assert.Single(audio.Device.Plays, p => p.Clip.name == "other");
    }

    [Fact]
    public void A_full_track_drops_new_one_shots_until_a_voice_ends_and_passes_pan_and_volume_on()
    {
        var manager = Manager();
        manager.voicesPerTrack = 3;
        // Five different clips are used so that the limit per clip plays no part and only the
        // three voices of the track decide.
        var clips = Enumerable.Range(0, 5).Select(i => Event(Cue("UI", "c" + i))).ToList();

        foreach (var clip in clips)
        {
            manager.PlayEvent(clip);
        }
        Assert.Equal(3, audio.Device.PlayCount);
        // 40 frames are about 0.67 s, longer than the 0.5 s clips, so the voices are free again.
        audio.Host.Step(40);
        manager.PlayEvent(clips[4], pan: -0.5f, volume: 0.5f);

        // "c3" is missing because a refused one-shot is dropped, not kept for later.
        Assert.Equal(["c0", "c1", "c2", "c4"], audio.Device.Plays.Select(p => p.Clip.name));
        Assert.Equal((-0.5f, 0.5f), (audio.LastPlayOf("c4").Pan, audio.LastPlayOf("c4").Volume));
    }

    /// <summary>
    /// An unknown name and an empty one both end up on a track called "Master" that has no mixer
    /// group, and only a matching name is routed.
    /// </summary>
    [Theory]
    [InlineData("NoSuchGroup", "Master", false)]
    [InlineData("", "Master", false)]
    [InlineData("UI", "UI", true)]
    public void A_track_routes_to_the_group_of_its_name_or_plays_outside_the_mixer(string track, string expectedName, bool routed)
    {
        var manager = Manager();

        manager.PlayEvent(Event(Cue(track, "tick")));

        Assert.Equal(expectedName, manager.GetTrack(track).Name);
        Assert.Equal(routed ? audio.Ui : null, audio.LastPlayOf("tick").Group);
    }

    [Fact]
    public void Stored_mute_makes_new_sources_muted_and_unmute_stores_and_unmutes_them_all()
    {
        // A stored 0 means muted, and it has to be written before the manager is created.
        PlayerPrefs.SetInt(SoundManager.MutePreference, 0);
        var manager = Manager();
        var loop = Cue("UI", "hum");
        loop._loop = true;

        var source = Assert.Single(Started(manager, Event(loop)));
        // The loop uses a private source and this one-shot the shared source of the track, so both
        // kinds are checked for the mute.
        manager.PlayEvent(Event(Cue("UI", "tick")));

        Assert.True(manager.IsMuted);
        Assert.True(source.mute);
        Assert.True(manager.GetTrack("UI").IsMuted);
        Assert.Equal(0f, audio.LastPlayOf("tick").Volume);

        manager.Unmute();

        Assert.Equal(1, PlayerPrefs.GetInt(SoundManager.MutePreference));
        Assert.False(source.mute || manager.GetTrack("UI").IsMuted || manager.IsMuted);
        manager.Mute();
        Assert.Equal(0, PlayerPrefs.GetInt(SoundManager.MutePreference));
        Assert.True(source.mute && manager.GetTrack("UI").IsMuted);
    }

    [Fact]
    public void Snapshots_move_the_effects_mixer_and_missing_ones_change_nothing()
    {
        var manager = Manager();

        manager.ApplySnapshot("NoSuchSnapshot", 0f);
        audio.Host.Step();
        // The unknown snapshot must leave the group at its initial 0 dB.
        Assert.Equal(0f, audio.Mixer.GetVolumeDb(audio.Ui));
        manager.ApplySnapshot("Quiet", 0.5f);
        // 40 frames are about 0.67 s, past the 0.5 s transition, so the group has reached its
        // final level.
        audio.Host.Step(40);

        Assert.Same(audio.Quiet, manager.GetSnapShot("Quiet"));
        Assert.Equal(-80f, audio.Mixer.GetVolumeDb(audio.Ui));
    }

    [Fact]
    public void Without_a_mixer_tracks_play_unrouted_and_snapshots_are_ignored()
    {
        // No mixer is assigned here, unlike in Manager, so there are neither groups nor snapshots
        // to find.
        var manager = audio.Create<SoundManager>();

        manager.PlayEvent(Event(Cue("UI", "plain")));
        manager.ApplySnapshot("Quiet");

        Assert.Null(audio.LastPlayOf("plain").Group);
        Assert.Null(manager.GetSnapShot("Quiet"));
    }

    [Fact]
    public void PlaySound_plays_the_frame_after_enabling_and_disabling_stops_its_looping_sources()
    {
        Manager();
        var loop = Cue("UI", "siren");
        loop._loop = true;
        var player = audio.Create<PlaySound>(p => p.sound = Event(loop));
        // Enabling alone must not start the sound. It begins with the next frame, unlike
        // PlayMusic, whose piece sounds as soon as it is created.
        Assert.DoesNotContain(audio.Device.Plays, p => p.Clip.name == "siren");

        audio.Host.Step();
        var voice = audio.LastPlayOf("siren").Voice;
        Assert.Contains(voice, audio.Device.ActiveVoices);
        player.enabled = false;

        Assert.DoesNotContain(voice, audio.Device.ActiveVoices);
    }

    [Fact]
    public void A_generated_interface_sound_plays_its_clip_on_the_UI_track()
    {
        var manager = Manager();
        var archive = AssetArchive.Open(DataFolders.Current.ReadOnly.GetFullPath("AssetBundles/Android/audio/sfx/ui.bundle"));
        // The callback resolves the clip names of the template to sounds in the same archive.
        var click = AudioTemplates.ReadSoundEvent(archive.LoadTemplate("click"), name => AudioClip.FromSound(archive.LoadSound(name)));

        manager.PlayEvent(click);

        var play = audio.Device.Plays.Single();
        Assert.Equal(("click.wav", audio.Ui, 1f), (play.Clip.name, play.Group, play.Volume));
        Assert.InRange(play.Clip.length, 0.06f, 0.08f);
    }

    /// <summary>
    /// Each row breaks one rule: a volume out of range, an unknown property, a missing clip,
    /// reversed cooldown bounds, absent cues and a template meant for another builder. The message
    /// must name the template and the place, so that an author can find the mistake.
    /// </summary>
    [Theory]
    [InlineData("""{ "builder": "soundEvent", "cues": [ { "clips": ["a"], "volume": 2 } ] }""", "cues[0]: \"volume\" is 2")]
    [InlineData("""{ "builder": "soundEvent", "cues": [ { "clip": ["a"] } ] }""", "cues[0]: unknown property \"clip\"")]
    [InlineData("""{ "builder": "soundEvent", "cues": [ { "clips": ["missing"] } ] }""", "cues[0]: clip 'missing' does not exist")]
    [InlineData("""{ "builder": "soundEvent", "cues": [ { "cooldownMin": 2, "cooldownMax": 1 } ] }""", "\"cooldownMax\" 1 is below \"cooldownMin\" 2")]
    [InlineData("""{ "builder": "soundEvent" }""", "\"cues\" must be an array")]
    [InlineData("""{ "builder": "musicObject", "clip": "a" }""", "built by 'musicObject', not 'soundEvent'")]
    public void A_malformed_sound_template_is_refused_with_the_place(string json, string expected)
    {
        var template = TemplateAsset.Parse("blip", System.Text.Encoding.UTF8.GetBytes(json), "test");

        // The lookup knows only "a" and returns null for other names, which is how the "missing"
        // row gets its error.
        var error = Assert.Throws<FormatException>(() =>
            AudioTemplates.ReadSoundEvent(template, name => name == "a" ? AudioFixture.Clip("a") : null));

        Assert.Contains("template 'blip'", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Only_the_latest_live_manager_is_the_instance()
    {
        var first = Manager();
        var second = Manager();
        Assert.Same(second, SoundManager.Instance);

        EngineObject.DestroyImmediate(second.gameObject);

        // The first manager is still alive, yet the instance does not fall back to it once the
        // latest one is gone.
        Assert.Null(SoundManager.Instance);
        Assert.False(first.IsDestroyed);
    }
}
