/*
 * Checks audio playback, mixing and clip loading without sound hardware. A headless host steps
 * time by hand, and a null device records each play and its voices, so tests can read volumes,
 * pauses and stops from it. Tone and Source make silent clips and speakers, while Ogg and Page
 * assemble a small Vorbis file. A change to a volume or to the listener is followed by a host step
 * before the device is read.
 */
using System.Buffers.Binary;
using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// One sixteenth of a second, which a float holds exactly, so repeated steps add up without
    /// rounding: 8 steps are exactly 0.5 seconds.
    /// </summary>
    private const float Frame = 0.0625f;
    private readonly HeadlessHost host = new();
    private readonly NullAudioDevice device;

    /// <summary>
    /// The cast relies on the headless host's audio system using the null device; any other device
    /// would fail every test here at once.
    /// </summary>
    public AudioTests() => device = (NullAudioDevice)AudioSystem.For(host).Device;

    public void Dispose()
    {
        // The listener's pause and volume are static, so they would carry over into the next test
        // if they weren't reset.
        AudioListener.Reset();
        host.Dispose();
    }

    /// <summary>
    /// Makes a silent mono clip by encoding zero samples at 8000 a second and loading the result:
    /// 0.25 seconds gives 2000 samples.
    /// </summary>
    private static AudioClip Tone(string name, float seconds)
    {
        var wav = WavCodec.Encode(new short[(int)(8000 * seconds)], 1, 8000);
        return AudioClip.FromWav(wav, name);
    }

    private static AudioSource Source(AudioClip? clip = null, AudioMixerGroup? group = null)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        // Keeps the source silent until a test calls Play, so the device's list holds just the
        // plays the test asked for.
        s.playOnAwake = false;
        s.clip = clip;
        s.outputAudioMixerGroup = group;
        return s;
    }

    [Fact]
    public void Plays_are_recorded_and_end_with_their_clip()
    {
        var clip = Tone("click", 0.25f);
        Assert.Equal(0.25f, clip.length, 3);
        var s = Source(clip);
        s.volume = 0.5f;
        s.pitch = 2f;
        s.Play();
        var play = Assert.Single(device.Plays);
        Assert.Equal((clip, 0.5f, 2f, false), (play.Clip, play.Volume, play.Pitch, play.Loop));
        // At pitch 2 one step covers 0.125 seconds of the 0.25 second clip, so it is half way
        // through.
        host.Step(1, Frame);
        Assert.True(s.isPlaying);
        host.Step(1, Frame);                 // two frames at double pitch reach the end
        Assert.False(s.isPlaying);
        Assert.Empty(device.ActiveVoices);
    }

    [Fact]
    public void Looping_clips_wrap_and_one_shots_play_over_them_until_stopped()
    {
        var music = Tone("music", 0.5f);
        var s = Source(music);
        s.loop = true;
        s.Play();
        s.PlayOneShot(Tone("hit", 0.125f), 0.5f);
        // Three steps are 0.1875 seconds, which is past the 0.125 second one-shot but not past the
        // music.
        host.Step(3, Frame);
        Assert.True(s.isPlaying);
        Assert.Equal(0, s.oneShotCount);
        host.Step(6, Frame);
        Assert.True(s.isPlaying);
        // Nine steps are 0.5625 seconds; the 0.5 second loop has wrapped once and stands at
        // 0.0625.
        Assert.Equal(0.0625f, s.time, 3);
        Assert.True(device.Plays[1].OneShot);
        Assert.Equal(0.5f, device.Plays[1].Volume);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Empty(device.ActiveVoices);
    }

    [Fact]
    public void Delayed_plays_start_after_their_delay()
    {
        var s = Source(Tone("later", 1f));
        s.PlayDelayed(0.2f);
        // A source waiting for its delay already counts as playing, though the device has no play
        // yet.
        Assert.True(s.isPlaying);
        // Three steps reach 0.1875 seconds, short of the 0.2 second delay; the fourth reaches 0.25
        // and starts the clip.
        host.Step(3, Frame);
        Assert.Empty(device.Plays);
        host.Step(1, Frame);
        Assert.Single(device.Plays);
        s.Stop();
        s.PlayDelayed(0.1f);
        // Stop also cancels a play that is still waiting. The four steps below pass its 0.1 second
        // delay, and the count stays at one.
        s.Stop();
        host.Step(4, Frame);
        Assert.Single(device.Plays);
    }

    [Fact]
    public void Pause_holds_time_and_the_listener_pause_holds_every_source_that_listens()
    {
        var s = Source(Tone("a", 1f));
        var ui = Source(Tone("b", 1f));
        ui.ignoreListenerPause = true;
        s.Play();
        ui.Play();
        host.Step(2, Frame);
        AudioListener.pause = true;
        host.Step(4, Frame);
        // The first source stands still at its two steps, while the one that ignores the
        // listener's pause has run for all six.
        Assert.Equal(0.125f, s.time, 3);
        Assert.Equal(0.375f, ui.time, 3);
        AudioListener.pause = false;
        // The listener's pause is lifted first, so what holds the source now is its own pause.
        s.Pause();
        host.Step(2, Frame);
        Assert.Equal(0.125f, s.time, 3);
        Assert.True(device.IsPaused(device.Plays[0].Voice));
        s.UnPause();
        host.Step(1, Frame);
        // UnPause goes on from the held position: 0.125 plus one step is 0.1875.
        Assert.Equal(0.1875f, s.time, 3);
    }

    [Fact]
    public void Mixer_groups_are_found_by_path_and_their_volumes_multiply()
    {
        var mixer = new AudioMixer("Main");
        var sfx = mixer.AddGroup("SFX");
        var ui = mixer.AddGroup("UI", sfx);
        var music = mixer.AddGroup("Music");
        mixer.ExposeVolume("sfxVolume", sfx);
        mixer.ExposeVolume("masterVolume", mixer.master);
        Assert.Equal(new[] { music }, mixer.FindMatchingGroups("Music"));
        Assert.Equal(new[] { music }, mixer.FindMatchingGroups("/Music"));
        Assert.Empty(mixer.FindMatchingGroups("/Voices"));
        Assert.Equal(new[] { ui }, mixer.FindMatchingGroups("SFX/UI"));
        // A matched group brings its children along, so "Master/SFX" returns UI as well as SFX.
        Assert.Equal(new[] { sfx, ui }, mixer.FindMatchingGroups("Master/SFX"));
        // Setting a name that was never exposed returns false and doesn't throw.
        Assert.False(mixer.SetFloat("nothing", 0f));
        var s = Source(Tone("tap", 1f), ui);
        s.Play();
        Assert.True(mixer.SetFloat("sfxVolume", -20f));
        mixer.SetFloat("masterVolume", -6.0206f);
        host.Step(1, Frame);
        // The source plays in UI, below SFX and the master. -20 dB is a factor of 0.1 and -6.0206
        // dB one of 0.5, which multiply to 0.05.
        Assert.Equal(0.05f, device.VolumeOf(device.Plays[0].Voice), 3);
        Assert.True(mixer.GetFloat("sfxVolume", out var db));
        Assert.Equal(-20f, db);
        mixer.SetFloat("masterVolume", -80f);
        host.Step(1, Frame);
        // -80 dB has to come out as exact silence, not as the factor 0.0001 it would convert to.
        Assert.Equal(0f, device.VolumeOf(device.Plays[0].Voice));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, -10f)]
    [InlineData(0.5f, -20f)]
    [InlineData(1f, -20f)]
    public void Snapshots_move_group_volumes_over_their_transition_time(float after, float expectedDb)
    {
        var mixer = new AudioMixer("Main");
        var music = mixer.AddGroup("Music");
        var paused = mixer.AddSnapshot("Paused");
        paused.SetVolume(music, -20f);
        mixer.ExposeVolume("musicVolume", music);
        Assert.Same(paused, mixer.FindSnapshot("Paused"));
        paused.TransitionTo(0.5f);
        if (after > 0f)
        {
            // Whole steps only: 0.25 / 0.0625 = 4. The zero case skips stepping and reads the
            // value right after the transition starts.
            host.Step((int)(after / Frame), Frame);
        }
        Assert.True(mixer.GetFloat("musicVolume", out var db));
        // The level moves evenly in decibels from 0 to -20 over 0.5 seconds, so it is -10 half
        // way, and it stays at -20 once the time is up.
        Assert.Equal(expectedDb, db, 2);
    }

    [Fact]
    public void Exposed_values_override_snapshots_until_cleared()
    {
        var mixer = new AudioMixer("Main");
        var music = mixer.AddGroup("Music");
        mixer.ExposeVolume("musicVolume", music);
        var quiet = mixer.AddSnapshot("Quiet");
        quiet.SetVolume(music, -30f);
        mixer.SetFloat("musicVolume", -5f);
        quiet.TransitionTo(0f);
        // A zero-second transition takes effect without a host step, so the -5 seen here is the
        // exposed value winning over the snapshot's -30.
        Assert.Equal(-5f, mixer.GetVolumeDb(music));
        mixer.ClearFloat("musicVolume");
        Assert.Equal(-30f, mixer.GetVolumeDb(music));
        // "Snapshot" is never added here, so the mixer brings it along itself. It leaves Music at
        // 0 dB, and equal weights give 0.5 * -30 + 0.5 * 0 = -15.
        mixer.TransitionToSnapshots(new[] { quiet, mixer.FindSnapshot("Snapshot")! }, new[] { 0.5f, 0.5f }, 0f);
        Assert.Equal(-15f, mixer.GetVolumeDb(music));
    }

    [Fact]
    public void Listener_volume_and_mute_reach_playing_voices()
    {
        var s = Source(Tone("x", 1f));
        s.Play();
        AudioListener.volume = 0.5f;
        host.Step(1, Frame);
        Assert.Equal(0.5f, device.VolumeOf(device.Plays[0].Voice), 3);
        s.mute = true;
        host.Step(1, Frame);
        Assert.Equal(0f, device.VolumeOf(device.Plays[0].Voice));
    }

    [Fact]
    public void Ogg_headers_give_rate_channels_and_length()
    {
        var ogg = Ogg(rate: 22050, channels: 2, lastGranule: 44100);
        var clip = AudioClip.FromFile(ogg, "theme.ogg");
        Assert.Equal(AudioClipFormat.Vorbis, clip.Format);
        // The length is the last granule position divided by the rate: 44100 / 22050 = 2 seconds.
        Assert.Equal((22050, 2, 2f), (clip.frequency, clip.channels, clip.length));
        // Takes 3 bytes off the last page, so its body is shorter than its header says.
        var cut = ogg[..^3];
        var e = Assert.Throws<FormatException>(() => AudioClip.FromOgg(cut, "cut.ogg"));
        Assert.Contains("cut.ogg", e.Message);
        var bad = Assert.ThrowsAny<Exception>(() => AudioClip.FromFile(new byte[] { 1, 2, 3, 4 }, "noise.wav"));
        Assert.Contains("noise.wav", bad.Message);
    }

    [Fact]
    public void Destroying_a_source_stops_its_voices()
    {
        var s = Source(Tone("x", 1f));
        s.Play();
        s.PlayOneShot(Tone("y", 1f));
        EngineObject.Destroy(s.gameObject);
        // Runs a frame before the check, so the test doesn't depend on Destroy taking effect at
        // once.
        host.Step();
        Assert.Empty(device.ActiveVoices);
    }

    [Fact]
    public void Mixers_read_from_data_route_and_transition_like_authored_ones()
    {
        const string json = """
            { "name": "sfx",
              "groups": [ { "name": "SFX" }, { "name": "UI", "parent": "SFX" }, { "name": "Music" } ],
              "exposed": { "sfxVolume": "SFX" },
              "snapshots": [ { "name": "Snapshot" }, { "name": "Muffled", "volumes": { "SFX/UI": -12, "Music": -40 } } ] }
            """;
        var mixer = AudioMixerData.Read(json, "sfx.json");
        // The leading slash doesn't tie the search to the top: "/UI" finds the group although it
        // sits below SFX.
        Assert.Equal("Master/SFX/UI", Assert.Single(mixer.FindMatchingGroups("/UI")).path);
        mixer.FindSnapshot("Muffled")!.TransitionTo(0f);
        // GetVolumeDb gives the group's own level, without the levels of the groups above it.
        Assert.Equal(-12f, mixer.GetVolumeDb(mixer.FindMatchingGroups("/UI")[0]));
        Assert.True(mixer.SetFloat("sfxVolume", -3f));
        // A parent that no group defines is refused, and the message gives its place in the JSON.
        var e = Assert.Throws<FormatException>(() => AudioMixerData.Read("""{ "groups": [ { "name": "A", "parent": "B" } ] }""", "bad.json"));
        Assert.Contains("bad.json: $.groups[0].parent", e.Message);
        e = Assert.Throws<FormatException>(() => AudioMixerData.Read("""{ "snapshots": [ { "name": "S", "volumes": { "Nope": 1 } } ] }""", "bad.json"));
        Assert.Contains("no group 'Nope'", e.Message);
    }

    /// <summary>Two pages: the Vorbis identification header, then one audio page with the final granule position.</summary>
    private static byte[] Ogg(int rate, int channels, long lastGranule)
    {
        // Lays out the identification header: the packet type 1, "vorbis", a version left at zero,
        // the channel count at byte 11 and the rate at byte 12.
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        // The second page's body is ten zero bytes, as the length comes from that page's granule
        // position and not from decoded audio.
        return Page(id, 0).Concat(Page(new byte[10], lastGranule)).ToArray();
    }

    /// <summary>
    /// Builds a page with a single segment. The body must be shorter than 255 bytes, because its
    /// length goes into one byte and 255 would mean that the packet continues.
    /// </summary>
    private static byte[] Page(byte[] body, long granule)
    {
        var header = new byte[28];
        "OggS"u8.CopyTo(header);
        // Bytes 6 to 13 hold the granule position, byte 26 the number of segments and byte 27 the
        // segment's length. The rest, including the checksum, stays zero.
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        header[26] = 1;
        header[27] = (byte)body.Length;
        return header.Concat(body).ToArray();
    }
}
