using Kestrune.Audio;
using Kestrune.Loading;

namespace Halvern.Content;

/// <summary>Plays the music objects of the archives ("audio/objects/music/" + track) through the scene's music manager.</summary>
public sealed class BundleMusicPlayer
{
    public const string basePath = ContentInstancier.MusicFolder;

    private readonly MusicManager? musicManager;

    public BundleMusicPlayer(MusicManager? musicManager) => this.musicManager = musicManager;

    /// <summary>Loads the track and loops it once loaded; the operation is running.</summary>
    public ILoadingOperation PlayMusicLoop(string musicObjName, bool fade) => Play(musicObjName, music => musicManager?.PlayMusicLoop(music, fade));

    /// <summary>Loads the track and queues it looped after the current one; the operation is running.</summary>
    public ILoadingOperation PlayMusicLoopNext(string musicObjName, bool fade) => Play(musicObjName, music => musicManager?.PlayMusicLoopNext(music, fade));

    /// <summary>Loads the track and plays it once; the operation is running.</summary>
    public ILoadingOperation PlayMusicOnce(string musicObjName, bool fade) => Play(musicObjName, music => musicManager?.PlayMusicOnce(music, fade));

    // A track that does not load, or a player without a music manager, plays nothing.
    private static ILoadingOperation Play(string musicObjName, Action<MusicObject> play) =>
        ContentInstancier.GetObject<MusicObject>(basePath + musicObjName.ToLowerInvariant(), music =>
        {
            if (music is not null)
            {
                play(music);
            }
        });
}
