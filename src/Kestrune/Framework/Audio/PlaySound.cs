using Engine.Audio;
using Engine.Core;

namespace Kestrune.Audio;

/// <summary>Plays one sound event the frame after its object is enabled; disabling stops its delayed and looping sources.</summary>
public sealed class PlaySound : Behaviour, IUpdate
{
    public SoundEvent? sound;

    private readonly List<AudioSource> started = new(1);
    private bool hasPlayed;

    protected override void OnEnable() => hasPlayed = false;

    public void Update()
    {
        if (hasPlayed)
        {
            return;
        }
        hasPlayed = true;
        if (SoundManager.Instance is { } manager && sound is not null)
        {
            manager.PlayEvent(sound, started);
        }
    }

    protected override void OnDisable()
    {
        foreach (var source in started)
        {
            if (IsAlive(source))
            {
                source.Stop();
            }
        }
        started.Clear();
    }
}
