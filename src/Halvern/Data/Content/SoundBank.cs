using Kestrune.Audio;
using Kestrune.Loading;

namespace Halvern.Content;

/// <summary>
/// The sound events of one archive, asked for once from the content source and played by name. Until they have
/// arrived, and without a content source or a sound manager, a play is silent.
/// </summary>
public sealed class SoundBank(string path)
{
    /// <summary>The running game's interface sounds: taps, cards picked and dropped, chests, flips, rewards.</summary>
    public static SoundBank Interface => GameState.Current.InterfaceSounds;

    /// <summary>The running game's battlefield sounds: deaths, tower falls, the count-down and the stings at the end.</summary>
    public static SoundBank Match => GameState.Current.MatchSounds;

    public const string Tap = "click";
    public const string CardPick = "cardpick";
    public const string CardDrop = "carddrop";
    public const string ChestOpen = "chestopen";
    public const string Reward = "reward";

    private Dictionary<string, SoundEvent>? events;
    private ILoadingOperation? load;
    private Kestrune.AssetBundles.IAssetLoader? readFrom;

    public string Path { get; } = path;

    /// <summary>Starts reading the archive when it has not been read from the current content source.</summary>
    public void Load()
    {
        var source = ContentInstancier.loader;
        if (!ReferenceEquals(source, readFrom))
        {
            // A new content source (a new session, or none): what the old one gave or still reads is let go.
            events = null;
            load = null;
            readFrom = source;
        }
        if (events is null && load is null && source is not null)
        {
            StartReading(source);
        }
    }

    // Apart from Load, so the closure is made only when a read starts, not on every look-up.
    private void StartReading(Kestrune.AssetBundles.IAssetLoader source)
    {
        ILoadingOperation? started = null;
        started = ContentInstancier.GetSoundEvents(Path, read =>
        {
            if (!ReferenceEquals(source, readFrom))
            {
                return;
            }
            load = null;
            // An archive that cannot be read was logged by the reader; it is not asked for again.
            events = read ?? new Dictionary<string, SoundEvent>(StringComparer.Ordinal);
        });
        load = events is null ? started : null;
    }

    /// <summary>The event of that name once the archive is read; null before, or when the archive has none.</summary>
    public SoundEvent? Find(string name)
    {
        Load();
        return events?.GetValueOrDefault(name);
    }

    /// <summary>
    /// Plays the event of that name at <paramref name="pan"/> (-1 left to 1 right) and <paramref name="volume"/>; answers
    /// whether it was there to play (a play the sound manager held back counts).
    /// </summary>
    public bool Play(string name, float pan = 0f, float volume = 1f)
    {
        if (Find(name) is not { } sound || SoundManager.Instance is not { } manager)
        {
            return false;
        }
        manager.PlayEvent(sound, null, pan, volume);
        return true;
    }
}
