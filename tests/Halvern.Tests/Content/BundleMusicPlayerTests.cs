/*
 * Checks how the music player turns a track name into an asset path, loads it and hands the result
 * to the music manager. A controlled loader replaces the content system's static loader, so each
 * test decides when a load completes or fails and in which order.
 */
using Engine.Assets;
using Engine.Core;
using Engine.Hosting;
using Halvern.Content;
using Kestrune.Audio;

namespace Halvern.Tests.Content;

public sealed class BundleMusicPlayerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ControlledLoader loader = new();

    /// <summary>
    /// The loader is static and must be in place before a player asks for a track; Dispose clears
    /// it so that later tests do not inherit it.
    /// </summary>
    public BundleMusicPlayerTests() => ContentInstancier.loader = loader;

    public void Dispose()
    {
        ContentInstancier.loader = null;
        host.Dispose();
    }

    /// <summary>
    /// The template names its clip as the track name plus .wav, and the sound asset carries the
    /// same name so that the two can be matched.
    /// </summary>
    private static object[] Track(string name) =>
    [
        TemplateAsset.Parse(name, System.Text.Encoding.UTF8.GetBytes($$"""{"builder": "musicObject", "clip": "{{name}}.wav", "track": "music"}"""), "test"),
        new SoundAsset(name + ".wav", 8000, 1, new short[800]),
    ];

    [Fact]
    public void Tracks_load_from_the_lower_case_path_and_play_in_the_order_their_loads_finish()
    {
        var manager = new GameObject("music").AddComponent<MusicManager>();
        var player = new BundleMusicPlayer(manager);

        player.PlayMusicOnce("MatchBoost", fade: false);
        player.PlayMusicLoop("Lobby", fade: false);
        Assert.Equal(["audio/objects/music/matchboost", "audio/objects/music/lobby"], loader.Asked.Select(a => a.Path));

        // The track requested second is completed first, and it must start without waiting for the
        // earlier request.
        loader.Last<object[]>("audio/objects/music/lobby").Complete(Track("lobby"));
        Assert.True(manager.IsPlaying);
        loader.Last<object[]>("audio/objects/music/matchboost").Complete(Track("matchboost"));
        Assert.True(manager.IsPlaying);
    }

    [Fact]
    public void A_track_that_fails_or_a_player_without_manager_plays_nothing()
    {
        var player = new BundleMusicPlayer(null);
        var load = player.PlayMusicLoop("Match", fade: true);
        loader.Last<object[]>("audio/objects/music/match").Complete(Track("match"));
        // Without a manager there is nothing to play on, but the load must still finish.
        Assert.True(load.Done);

        var manager = new GameObject("music").AddComponent<MusicManager>();
        new BundleMusicPlayer(manager).PlayMusicLoop("Match", fade: true);
        // Both loads in this test ask for the same path, so the newest one is picked by type and
        // position before it is failed.
        loader.Loads.OfType<ControlledLoad<object[]?>>().Last().Fail("gone");
        Assert.False(manager.IsPlaying);
    }
}
