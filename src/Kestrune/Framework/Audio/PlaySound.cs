using Engine.Audio;
using Engine.Core;

namespace Kestrune.Audio;

/// <summary>Plays one sound event the frame after its object is enabled; disabling stops its delayed and looping sources.</summary>
public sealed class PlaySound : Behaviour, IUpdate
{
    public SoundEvent? sound;

    private List<AudioSource>? started;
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
            started = manager.PlayEvent(sound);
        }
    }

    protected override void OnDisable()
    {
        if (started is not null)
        {
            foreach (var source in started)
            {
                if (IsAlive(source))
                {
                    source.Stop();
                }
            }
        }
        started = null;
    }
}
