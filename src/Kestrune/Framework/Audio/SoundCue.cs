using Engine.Audio;
using Engine.Mathematics;
using DeviceSystem = Kestrune.Util.System;

namespace Kestrune.Audio;

/// <summary>
/// One cue of a <see cref="SoundEvent"/>: clips to choose from, a volume, a delay, a loop flag, a random or cyclic
/// choice, a mixer track and a random cooldown after each play. Its run-time fields live in the shared asset, so every
/// object that plays the same event shares its cooldown and its place in the cycle.
/// </summary>
[Serializable]
public sealed class SoundCue
{
    /// <summary>The random source of clip choices and cooldowns; replaceable for tests.</summary>
    public static RandomSource random = new(0);

    public float _cooldownMin;
    public float _cooldownMax;
    public float _volume = 1f;
    public float _delay;
    public bool _loop;
    public bool _randomize = true;
    public AudioClip[] soundClips = [];

    /// <summary>The mixer track; empty means "Master".</summary>
    public string track = "";

    /// <summary>When the cue last played, in seconds on the device clock.</summary>
    public double lastCall;

    public float currentCooldown;

    /// <summary>The next position in the cyclic order.</summary>
    public int index;

    public bool HasClip => soundClips is { Length: > 0 };

    /// <summary>
    /// The clip to play now, or null while the cue cools down or when it has none. Playing starts a new cooldown drawn
    /// between the two bounds.
    /// </summary>
    public AudioClip? RequestClip()
    {
        var now = DeviceSystem.Time;
        if (now - lastCall < currentCooldown || !HasClip)
        {
            return null;
        }
        lastCall = now;
        var low = Math.Min(_cooldownMin, _cooldownMax);
        var high = Math.Max(_cooldownMin, _cooldownMax);
        currentCooldown = random.Range(low, high);
        if (_randomize)
        {
            return soundClips[random.Range(0, soundClips.Length)];
        }
        var clip = soundClips[index % soundClips.Length];
        index = (index + 1) % soundClips.Length;
        return clip;
    }
}
