using Engine.Assets;
using Engine.Audio;
using Kestrune.Audio;
using Kestrune.Loading;

namespace Halvern.Data;

/// <summary>Plays music objects from the archives "audio/objects/music/" + name over the music manager.</summary>
public sealed class BundleMusicPlayer
{
    /// <summary>The archive folder of the music objects.</summary>
    public const string MusicPath = "audio/objects/music/";

    private readonly MusicManager musicManager;

    public BundleMusicPlayer(MusicManager musicManager) => this.musicManager = musicManager ?? throw new ArgumentNullException(nameof(musicManager));

    /// <summary>Loads the music object <paramref name="musicObjName"/> and plays it looped once loaded; the operation is running.</summary>
    public ILoadingOperation<object[]?> PlayMusicLoop(string musicObjName, bool fade) => Play(musicObjName, fade, loop: true);

    /// <summary>Loads the music object <paramref name="musicObjName"/> and plays it once, once loaded; the operation is running.</summary>
    public ILoadingOperation<object[]?> PlayMusicOnce(string musicObjName, bool fade) => Play(musicObjName, fade, loop: false);

    private ILoadingOperation<object[]?> Play(string musicObjName, bool fade, bool loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(musicObjName);
        var loader = ContentInstancier.loader ?? throw new InvalidOperationException($"music '{musicObjName}' was asked for before the asset source was set");
        var load = loader.LoadAllAssetAsync(MusicPath + musicObjName.ToLowerInvariant(), 1f);
        load.Then(assets =>
        {
            var music = Read(assets, musicObjName);
            if (loop)
            {
                musicManager.PlayMusicLoop(music, fade);
            }
            else
            {
                musicManager.PlayMusicOnce(music, fade);
            }
        }, Kestrune.Debugging.DebugLogger.LogException);
        load.Run();
        return load;
    }

    private static MusicObject Read(object[]? assets, string name)
    {
        var template = assets?.OfType<TemplateAsset>().FirstOrDefault()
            ?? throw new FormatException($"music '{name}': the archive holds no music object template");
        var sounds = assets.OfType<SoundAsset>().ToArray();
        return AudioTemplates.ReadMusicObject(template, clip =>
            sounds.FirstOrDefault(s => s.Name == clip) is { } sound ? AudioClip.FromSound(sound) : null);
    }
}
