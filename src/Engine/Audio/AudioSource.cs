using Engine.Core;
using Engine.Hosting;

namespace Engine.Audio;

/// <summary>
/// Plays clips through a mixer group: one main clip (<see cref="Play"/>, looping or not) and any number of one-shots
/// over it. The engine keeps each sound's time and stops it at its end, so headless runs behave like the window.
/// Volumes multiply: source, group chain, listener. Sound is not positional (spatial blend is kept only); a one-shot
/// can be placed between the speakers.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<AudioVoice> oneShots = new();
    private AudioVoice main;
    private bool mainPlaying;
    private bool paused;
    private float pitchValue = 1f;
    private float volumeValue = 1f;
    private bool registered;
    private float delayLeft = -1f;

    public AudioClip? clip { get; set; }

    public float volume
    {
        get => volumeValue;
        set => volumeValue = Math.Clamp(value, 0f, 1f);
    }

    public float pitch
    {
        get => pitchValue;
        set
        {
            pitchValue = value;
            if (mainPlaying)
            {
                Device?.SetPitch(main.Handle, value);
            }
        }
    }

    public bool loop { get; set; }
    public bool mute { get; set; }
    public bool playOnAwake { get; set; } = true;

    /// <summary>0 is flat (2D) sound; kept for callers, all sound here is flat.</summary>
    public float spatialBlend { get; set; }

    public AudioMixerGroup? outputAudioMixerGroup { get; set; }
    public bool ignoreListenerPause { get; set; }
    public bool ignoreListenerVolume { get; set; }

    /// <summary>Whether the main clip plays or waits to start (paused counts as not playing).</summary>
    public bool isPlaying => (mainPlaying || delayLeft >= 0f) && !paused && !ListenerPaused;

    /// <summary>Seconds into the main clip.</summary>
    public float time
    {
        get => mainPlaying ? main.Time : 0f;
        set
        {
            if (mainPlaying)
            {
                main.Time = Math.Clamp(value, 0f, main.Clip.length);
            }
        }
    }

    public int timeSamples => mainPlaying ? (int)(main.Time * main.Clip.frequency) : 0;

    /// <summary>One-shots still sounding.</summary>
    public int oneShotCount => oneShots.Count;

    public void Play()
    {
        delayLeft = -1f;
        if (clip is null)
        {
            return;
        }
        StopMain();
        var sys = System;
        if (sys is null)
        {
            return;
        }
        main = new AudioVoice { Clip = clip, VolumeScale = 1f };
        main.SentVolume = EffectiveVolume(1f);
        main.Handle = sys.Device.Play(new AudioPlayRequest(clip, outputAudioMixerGroup, main.SentVolume, pitch, loop, 0f, false));
        mainPlaying = true;
        paused = false;
        Register();
    }

    /// <summary>Starts the main clip after <paramref name="delay"/> seconds of real time (at once for 0 or less).</summary>
    public void PlayDelayed(float delay)
    {
        if (delay <= 0f)
        {
            Play();
            return;
        }
        StopMain();
        delayLeft = delay;
        Register();
    }

    /// <summary>
    /// Plays <paramref name="oneShot"/> once over whatever plays, at <paramref name="volumeScale"/> of the source volume,
    /// at <paramref name="pan"/> between the left (-1) and right (1) speaker.
    /// </summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f, float pan = 0f)
    {
        if (oneShot is null || System is not { } sys)
        {
            return;
        }
        var v = new AudioVoice { Clip = oneShot, VolumeScale = volumeScale, OneShot = true };
        v.SentVolume = EffectiveVolume(volumeScale);
        v.Handle = sys.Device.Play(new AudioPlayRequest(oneShot, outputAudioMixerGroup, v.SentVolume, pitch, false, 0f, true, Math.Clamp(pan, -1f, 1f)));
        oneShots.Add(v);
        Register();
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        delayLeft = -1f;
        StopMain();
        var device = Device;
        foreach (var v in oneShots)
        {
            device?.Stop(v.Handle);
        }
        oneShots.Clear();
    }

    public void Pause()
    {
        if (mainPlaying && !paused)
        {
            paused = true;
            Device?.Pause(main.Handle);
        }
    }

    public void UnPause()
    {
        if (mainPlaying && paused)
        {
            paused = false;
            Device?.Resume(main.Handle);
        }
    }

    internal bool HasSound => mainPlaying || delayLeft >= 0f || oneShots.Count > 0;

    /// <summary>Advances the sounds' clocks, ends finished ones and sends volume changes (mixer, listener) to the device.</summary>
    internal void Step(float unscaledDelta)
    {
        var device = Device;
        if (device is null)
        {
            return;
        }
        bool held = ListenerPaused;
        if (delayLeft >= 0f && !held && !paused)
        {
            delayLeft -= unscaledDelta;
            if (delayLeft < 0f)
            {
                Play();
            }
        }
        if (mainPlaying)
        {
            if (!paused && !held)
            {
                main.Time += unscaledDelta * Math.Abs(pitch);
                float len = main.Clip.length;
                if (main.Time >= len)
                {
                    if (loop && len > 0f)
                    {
                        main.Time %= len;
                    }
                    else
                    {
                        StopMain();
                    }
                }
            }
            if (mainPlaying)
            {
                Resend(device, ref main);
            }
        }
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var v = oneShots[i];
            if (!held)
            {
                v.Time += unscaledDelta * Math.Abs(pitch);
            }
            if (v.Time >= v.Clip.length)
            {
                device.Stop(v.Handle);
                oneShots.RemoveAt(i);
                continue;
            }
            Resend(device, ref v);
            oneShots[i] = v;
        }
    }

    protected override void Start()
    {
        if (playOnAwake && clip is not null && !mainPlaying)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        Stop();
        if (registered && EngineHost.Current is { } host)
        {
            AudioSystem.For(host).Remove(this);
            registered = false;
        }
    }

    protected override void OnCloned(Component source)
    {
        mainPlaying = false;
        paused = false;
        registered = false;
        delayLeft = -1f;
        main = default;
        oneShots.Clear();
    }

    private bool ListenerPaused => AudioListener.pause && !ignoreListenerPause;

    private AudioSystem? System => EngineHost.Current is { } host ? AudioSystem.For(host) : null;

    private IAudioDevice? Device => EngineHost.Current is { } host ? AudioSystem.For(host).Device : null;

    private void Register()
    {
        if (!registered && EngineHost.Current is { } host)
        {
            AudioSystem.For(host).Add(this);
            registered = true;
        }
    }

    private void StopMain()
    {
        if (mainPlaying)
        {
            Device?.Stop(main.Handle);
            mainPlaying = false;
            paused = false;
        }
    }

    private void Resend(IAudioDevice device, ref AudioVoice v)
    {
        float now = EffectiveVolume(v.VolumeScale);
        if (MathF.Abs(now - v.SentVolume) > 1e-4f)
        {
            v.SentVolume = now;
            device.SetVolume(v.Handle, now);
        }
    }

    private float EffectiveVolume(float scale)
    {
        if (mute)
        {
            return 0f;
        }
        float v = volumeValue * scale * (outputAudioMixerGroup?.EffectiveGain ?? 1f);
        return ignoreListenerVolume ? v : v * AudioListener.volume;
    }
}
