/*
 * Tests MusicManager: cross fades, the queue, pausing, muting, snapshots and the PlayMusic
 * component. Each test creates a manager with the fixture's mixer, plays pieces made by Piece and
 * steps the host by a number of 1/60 s frames. It then compares the manager's own state with what
 * the null device reports for a clip's latest voice. The expected values rest on fades of about
 * half a second, so 15 frames is roughly the middle and 40 frames is safely past the end.
 */
using Engine.Assets;
using Engine.Audio;
using Engine.Storage;
using Kestrune.Audio;

namespace Kestrune.Tests.Audio;

public sealed class MusicManagerTests : IDisposable
{
    private readonly AudioFixture audio = new();

    public void Dispose() => audio.Dispose();

    private MusicManager Manager() => audio.Create<MusicManager>(m => m.musicMixer = audio.Mixer);

    /// <summary>
    /// The default clip of 4 s outlasts the fades stepped through here, so a piece that falls
    /// silent was stopped and did not simply end.
    /// </summary>
    private static MusicObject Piece(string name, float volume = 1f, float seconds = 4f) =>
        new() { name = name, clip = AudioFixture.Clip(name, seconds), track = "Music", volume = volume };

    /// <summary>
    /// Reads the current volume of the voice from the device. The Volume of a play record, used
    /// elsewhere in these tests, is checked as the volume at the start.
    /// </summary>
    private float VolumeOf(string clip) => audio.Device.VolumeOf(audio.LastPlayOf(clip).Voice);

    private bool Sounding(string clip) => audio.Device.ActiveVoices.Contains(audio.LastPlayOf(clip).Voice);

    [Fact]
    public void A_cross_fade_lowers_the_old_piece_from_its_volume_and_raises_the_new_one_to_its_own()
    {
        var music = Manager();
        music.PlayMusicLoop(Piece("lobby", 0.8f), false);
        audio.Host.Step();
        // The old source is kept before the cross fade, because afterwards the track answers with
        // the new one and the old one could no longer be checked for destruction.
        var lobbySource = music.GetTrack("Music").Source;

        music.PlayMusicOnce(Piece("match", 1f), true);
        // 14 frames are about 0.23 s, close to half of the fade. The old piece is then near 0.4,
        // half of its own 0.8, and the new one near 0.5. Had the fade started from full volume,
        // the old piece would be near 0.5 and out of range.
        audio.Host.Step(14);

        Assert.True(music.bMusicInLoading);
        Assert.InRange(VolumeOf("lobby"), 0.36f, 0.44f);
        Assert.InRange(VolumeOf("match"), 0.45f, 0.55f);
        Assert.Equal(audio.MusicGroup, audio.LastPlayOf("match").Group);

        // This brings the total to 30 frames, or 0.5 s, by which the fade must have ended.
        audio.Host.Step(16);

        Assert.False(music.bMusicInLoading);
        Assert.False(Sounding("lobby"));
        Assert.True(lobbySource.IsDestroyed);
        Assert.Equal(1f, VolumeOf("match"));
        Assert.Equal("match", music.GetTrack("Music").Source.clip?.name);
        Assert.Single(music.gameObject.GetComponents<AudioSource>());
    }

    [Fact]
    public void Without_a_fade_the_pieces_swap_within_the_call()
    {
        var music = Manager();
        music.PlayMusicLoop(Piece("lobby", 0.8f), false);
        audio.Host.Step();

        // No frame is stepped before the assertions, so the swap has to be complete when the call
        // returns.
        music.PlayMusicLoop(Piece("match", 0.6f), false);

        Assert.False(music.bMusicInLoading);
        Assert.False(Sounding("lobby"));
        Assert.Equal((0.6f, true), (music.GetTrack("Music").Volume, audio.LastPlayOf("match").Loop));
    }

    [Fact]
    public void Playing_on_an_idle_track_fades_that_same_track_in_from_silence()
    {
        var music = Manager();
        var track = music.GetTrack("Music");

        // Nothing is playing on the track, so there is no old piece to fade out and the same track
        // and source are kept.
        music.PlayMusicOnce(Piece("jingle", 0.9f), true);
        Assert.Equal(0f, audio.LastPlayOf("jingle").Volume, 2);
        audio.Host.Step(40);

        Assert.Same(track, music.GetTrack("Music"));
        Assert.Single(music.gameObject.GetComponents<AudioSource>());
        Assert.Equal(0.9f, VolumeOf("jingle"), 3);
    }

    [Fact]
    public void A_second_request_in_the_same_frame_waits_for_the_first_cross_fade()
    {
        var music = Manager();

        music.PlayMusicOnce(Piece("first"), true);
        music.PlayMusicOnce(Piece("second"), true);
        // Ten frames are still inside the first fade, so the second piece must not have started.
        // The 60 frames that follow leave room for the rest of that fade and the whole of the
        // second.
        audio.Host.Step(10);

        Assert.DoesNotContain(audio.Device.Plays, p => p.Clip.name == "second");
        audio.Host.Step(60);

        Assert.True(Sounding("second"));
        Assert.False(Sounding("first"));
        Assert.Equal(1f, VolumeOf("second"), 3);
    }

    [Fact]
    public void A_queued_piece_follows_at_the_end_of_the_loop_and_pausing_holds_it_back()
    {
        var music = Manager();
        music.PlayMusicLoop(Piece("loop", 1f, seconds: 1f), false);
        music.PlayMusicNext(Piece("next"), false);
        music.PauseMusic();
        // 90 frames are 1.5 s, longer than the 1 s loop. Without the pause the queued piece would
        // have started by now.
        audio.Host.Step(90);

        Assert.Equal(1, music.MusicQueueLength);
        Assert.True(audio.Device.IsPaused(audio.LastPlayOf("loop").Voice));
        music.ResumeMusic();
        // The loop resumes from where it was held. After 30 frames, or 0.5 s, it has not reached
        // its end, and after 35 more, about 1.08 s in all, it has.
        audio.Host.Step(30);
        Assert.DoesNotContain(audio.Device.Plays, p => p.Clip.name == "next");
        audio.Host.Step(35);

        Assert.Equal(0, music.MusicQueueLength);
        Assert.True(Sounding("next"));
        Assert.False(Sounding("loop"));
    }

    [Fact]
    public void Playing_at_once_drops_the_queue()
    {
        var music = Manager();
        music.PlayMusicLoopNext(Piece("a"), true);
        music.PlayMusicNext(Piece("b"), true);

        music.PlayMusicOnce(Piece("c"), false);
        // A null piece must not be queued, so the length stays at zero after the queue was
        // dropped.
        music.PlayMusicNext(null, true);

        Assert.Equal(0, music.MusicQueueLength);
    }

    [Fact]
    public void Stored_mute_makes_tracks_muted_and_unmuting_stores_and_unmutes_them()
    {
        // A stored 0 means muted and 1 means audible. It has to be written before the manager is
        // created for the new manager to start out muted.
        PlayerPrefs.SetInt(MusicManager.MutePreference, 0);
        var music = Manager();

        music.PlayMusicLoop(Piece("lobby"), false);
        Assert.True(music.IsMuted && music.IsTrackMuted("Music"));
        Assert.Equal(0f, audio.LastPlayOf("lobby").Volume);

        music.UnmuteMusic();
        audio.Host.Step();

        Assert.Equal(1, PlayerPrefs.GetInt(MusicManager.MutePreference));
        Assert.False(music.IsMuted || music.IsTrackMuted("Music"));
        Assert.Equal(1f, VolumeOf("lobby"));
    }

    [Fact]
    public void A_track_fade_in_returns_to_the_volume_of_its_piece_not_to_full_volume()
    {
        var music = Manager();
        music.PlayMusicLoop(Piece("calm", 0.5f), false);

        music.MuteTrack("Music", true, fade: true);
        audio.Host.Step(40);
        Assert.Equal(0f, VolumeOf("calm"));
        music.MuteTrack("Music", false, fade: true);
        // 15 frames are half of the fade, so a piece of volume 0.5 should be near 0.25. A fade
        // towards full volume would be near 0.5 here.
        audio.Host.Step(15);
        Assert.InRange(VolumeOf("calm"), 0.2f, 0.3f);
        audio.Host.Step(25);

        Assert.Equal(0.5f, VolumeOf("calm"), 3);
        Assert.False(music.IsTrackMuted("Music"));
    }

    [Fact]
    public void Stopping_the_routines_midway_ends_the_cross_fade_instead_of_blocking_the_next()
    {
        var music = Manager();
        music.PlayMusicLoop(Piece("lobby", 0.8f), false);
        music.PlayMusicOnce(Piece("match", 0.7f), true);
        audio.Host.Step(5);

        // Deactivating the object stops its running routines. The fade must then be settled at
        // once, with the loading flag cleared and the new piece at its 0.7, otherwise later
        // requests would wait for a fade that no longer runs.
        music.gameObject.SetActive(false);
        Assert.False(music.bMusicInLoading);
        Assert.Equal(0.7f, music.GetTrack("Music").Volume);
        music.gameObject.SetActive(true);
        music.PlayMusicLoop(Piece("boost"), false);
        audio.Host.Step();

        Assert.True(Sounding("boost"));
        Assert.Single(music.gameObject.GetComponents<AudioSource>());
    }

    [Fact]
    public void Muting_during_a_cross_fade_silences_the_incoming_piece_too()
    {
        var music = Manager();
        music.PlayMusicLoop(Piece("lobby", 0.8f), false);
        music.PlayMusicOnce(Piece("match"), true);
        audio.Host.Step(5);

        // Both the old and the incoming piece are sounding at this point, so the mute has to reach
        // the incoming one and the fade must not raise it again.
        music.MuteMusic();
        audio.Host.Step(40);

        Assert.False(music.bMusicInLoading);
        Assert.True(music.IsMuted && music.IsTrackMuted("Music"));
        Assert.True(Sounding("match"));
        Assert.Equal(0f, VolumeOf("match"));
    }

    [Fact]
    public void Pausing_during_a_cross_fade_holds_the_incoming_piece_until_resumed()
    {
        var music = Manager();
        music.PlayMusicLoop(Piece("lobby", 0.8f), false);
        music.PlayMusicOnce(Piece("match"), true);
        audio.Host.Step(5);

        music.PauseMusic();
        // These frames would finish the fade, and the incoming piece must still be paused after
        // them.
        audio.Host.Step(40);
        Assert.True(audio.Device.IsPaused(audio.LastPlayOf("match").Voice));

        music.ResumeMusic();
        audio.Host.Step();
        Assert.False(audio.Device.IsPaused(audio.LastPlayOf("match").Voice));
    }

    [Fact]
    public void Stopping_during_a_cross_fade_stops_the_incoming_piece_too()
    {
        var music = Manager();
        music.PlayMusicLoop(Piece("lobby", 0.8f), false);
        music.PlayMusicOnce(Piece("match"), true);
        audio.Host.Step(5);

        // The stop must also end the fade, or the incoming piece would still be sounding 40 frames
        // later.
        music.StopMusic();
        audio.Host.Step(40);

        Assert.False(Sounding("match") || music.IsPlaying);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.5f)]
    public void A_track_fade_stopped_midway_ends_at_its_end_volume(bool isMuted, float end)
    {
        var music = Manager();
        music.PlayMusicLoop(Piece("calm", 0.5f), false);
        // To fade in, the track first has to be muted completely. The other case starts from the
        // audible piece.
        if (!isMuted)
        {
            music.MuteTrack("Music", true, fade: true);
            audio.Host.Step(40);
        }

        music.MuteTrack("Music", isMuted, fade: true);
        audio.Host.Step(10);
        var track = music.GetTrack("Music");
        // Ten frames are a third of the fade, giving about 0.33 on the way down and about 0.17 on
        // the way up. The range proves that the fade is really under way before it is cut off.
        Assert.InRange(track.Volume, 0.05f, 0.45f);
        music.gameObject.SetActive(false);

        Assert.Equal(end, track.Volume, 3);
    }

    [Fact]
    public void Stop_and_snapshots_act_on_every_track_and_on_the_music_mixer()
    {
        var music = Manager();
        music.PlayMusicLoop(Piece("lobby"), false);
        music.PlayMusicLoopNext(Piece("later"), false);

        music.StopMusic();
        // A transition time of 0 makes the snapshot take effect by the next frame, where the
        // "Quiet" level of -80 dB is read back.
        music.ApplySnapshotOnTrack(audio.Ui, "Quiet", 0f);
        audio.Host.Step();

        Assert.False(Sounding("lobby") || music.IsPlaying);
        Assert.Equal(0, music.MusicQueueLength);
        Assert.Equal(-80f, audio.Mixer.GetVolumeDb(audio.Ui));
    }

    [Fact]
    public void PlayMusic_starts_its_piece_when_enabled_and_stops_a_looping_one_when_disabled()
    {
        var music = Manager();
        // The fields are set before the component's creation hook runs, so the piece already
        // sounds when Create returns.
        var player = audio.Create<PlayMusic>(p => { p.music = Piece("theme"); p.fade = false; });
        Assert.True(Sounding("theme"));

        player.enabled = false;

        Assert.False(Sounding("theme"));
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void A_generated_music_piece_loops_at_its_authored_volume()
    {
        var music = Manager();
        var archive = AssetArchive.Open(DataFolders.Current.ReadOnly.GetFullPath("AssetBundles/Android/audio/objects/music/lobby.bundle"));
        // The template only names its clip, and the callback turns that name into a clip from the
        // same archive.
        var lobby = AudioTemplates.ReadMusicObject(archive.LoadTemplate("lobby"), name => AudioClip.FromSound(archive.LoadSound(name)));

        music.PlayMusicLoop(lobby, false);
        audio.Host.Step();

        var play = audio.Device.Plays.Single();
        Assert.Equal(("lobby.wav", true, 0.8f), (play.Clip.name, play.Loop, audio.Device.VolumeOf(play.Voice)));
        // The length is given a tolerance of 0.1 s around 32 s.
        Assert.InRange(play.Clip.length, 31.9f, 32.1f);
    }
}
