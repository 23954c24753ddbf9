using Engine.Audio;
using Engine.Core;
using Kestrune.Event;
using Nexor.Stavex;

namespace Kestrune.Audio;

/// <summary>
/// A scene object's own sound player: it plays the sounds its <see cref="audioClipController"/> binds to the states of
/// the nearest state host and to visual events on its object. Leaving a state stops that state's looping sounds and
/// those not yet started; sounds under way play to their end.
/// </summary>
public sealed class AudioController : Behaviour, IStateBehaviour, IVisualEventHandler
{
    public AudioClipController? audioClipController;
    public bool useLocalSource = true;

    // Each state's list is kept and refilled, so entering a state again allocates nothing.
    private readonly Dictionary<int, List<AudioSource>> privates = new();
    private AudioSource? localSource;
    private IStateMachine? stateDriver;

    protected override void Awake()
    {
        audioClipController?.InitDictionaries();
        if (useLocalSource)
        {
            localSource = GetComponent<AudioSource>();
        }
    }

    /// <summary>Registers with the nearest state host on this object or a parent.</summary>
    protected override void OnEnable()
    {
        stateDriver = GetComponentInParent<IStateMachine>();
        stateDriver?.RegisterBehaviour(this);
    }

    protected override void OnDisable()
    {
        ClearPrivates();
        stateDriver?.UnregisterBehaviour(this);
        stateDriver = null;
    }

    /// <summary>
    /// Plays through the sound manager when there is one, the sound is set and the object is active; the private
    /// sources it starts are added to <paramref name="started"/>. Answers whether anything sounded.
    /// </summary>
    public bool PlaySound(SoundEvent? sound, List<AudioSource>? started = null)
    {
        if (SoundManager.Instance is not { } manager || sound is null || !gameObject.activeInHierarchy)
        {
            return false;
        }
        return manager.PlayEvent(sound, started);
    }

    /// <summary>Target of animation events that pass an asset: plays it when it is a sound event.</summary>
    public void PlaySoundEvent(object? obj)
    {
        if (obj is SoundEvent sound)
        {
            PlaySound(sound);
        }
    }

    /// <summary>Sounds never lengthen a state.</summary>
    public float GetDuration(int stateHash) => 0f;

    public bool OnEnterState(int stateHash)
    {
        var sound = audioClipController?.GetSoundEventForEnterState(stateHash);
        if (sound is null)
        {
            return false;
        }
        if (!privates.TryGetValue(stateHash, out var started))
        {
            started = new List<AudioSource>(1);
            privates[stateHash] = started;
        }
        started.Clear();
        PlaySound(sound, started);
        return true;
    }

    public void OnExitState(int stateHash)
    {
        if (privates.TryGetValue(stateHash, out var sources))
        {
            foreach (var source in sources)
            {
                if (IsAlive(source) && (source.loop || source.time <= 0f))
                {
                    source.Stop();
                    source.clip = null;
                }
            }
            sources.Clear();
        }
        if (audioClipController is not null)
        {
            PlaySound(audioClipController.GetSoundEventForExitState(stateHash));
        }
    }

    /// <summary>A visual event plays the entry sound stored under its hash, like a state entry.</summary>
    public void OnVisualEvent(int eventHash) => OnEnterState(eventHash);

    /// <summary>Stops every stored source and removes its clip.</summary>
    public void ClearPrivates()
    {
        foreach (var sources in privates.Values)
        {
            foreach (var source in sources)
            {
                if (IsAlive(source))
                {
                    source.clip = null;
                    source.Stop();
                }
            }
            sources.Clear();
        }
    }

    /// <summary>The object's own audio source, looked up when <see cref="useLocalSource"/> is set; playback does not use it.</summary>
    public AudioSource? LocalSource => localSource;
}
