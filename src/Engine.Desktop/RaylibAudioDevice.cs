using Engine.Audio;
using Engine.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Plays voices through raylib's audio device: each clip becomes one raylib sound the first time it plays (WAV
/// samples handed over as they are, OGG decoded by raylib), and each voice is an alias of it, so one clip can sound
/// many times at once. Looping voices are restarted when raylib lets them end. Used only when the device opened.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<int, Sound> sounds = new();
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> ended = new();
    private int nextVoice;

    public int Play(in AudioPlayRequest request)
    {
        int handle = ++nextVoice;
        if (!TryGetSound(request.Clip, out var sound))
        {
            return handle;
        }
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, request.Volume);
        Raylib.SetSoundPitch(alias, request.Pitch <= 0f ? 1f : request.Pitch);
        if (request.Pan != 0f)
        {
            // raylib's pan gives the left speaker its share: 1 is all left, 0.5 the middle.
            Raylib.SetSoundPan(alias, 0.5f - (Math.Clamp(request.Pan, -1f, 1f) * 0.5f));
        }
        Raylib.PlaySound(alias);
        voices[handle] = new Voice { Sound = alias, Loop = request.Loop };
        return handle;
    }

    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v))
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void Pause(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            Raylib.PauseSound(v.Sound);
            v.Paused = true;
            voices[voice] = v;
        }
    }

    public void Resume(int voice)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            Raylib.ResumeSound(v.Sound);
            v.Paused = false;
            voices[voice] = v;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            Raylib.SetSoundVolume(v.Sound, volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            Raylib.SetSoundPitch(v.Sound, pitch <= 0f ? 1f : pitch);
        }
    }

    public void Update()
    {
        ended.Clear();
        foreach (var (handle, v) in voices)
        {
            if (!v.Paused && !Raylib.IsSoundPlaying(v.Sound))
            {
                if (v.Loop)
                {
                    Raylib.PlaySound(v.Sound);
                }
                else
                {
                    ended.Add(handle);
                }
            }
        }
        // Finished one-shots free their alias here; the engine also stops them when its own clock says so.
        foreach (var handle in ended)
        {
            Stop(handle);
        }
    }

    private bool TryGetSound(AudioClip clip, out Sound sound)
    {
        if (sounds.TryGetValue(clip.Id, out sound))
        {
            return true;
        }
        Wave wave;
        if (clip.Pcm is { } pcm)
        {
            fixed (short* data = pcm)
            {
                var source = new Wave { SampleCount = (uint)clip.samples, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = (uint)clip.channels, Data = data };
                // Copy, so raylib owns what it later frees.
                wave = Raylib.WaveCopy(source);
            }
        }
        else if (clip.Encoded is { } encoded)
        {
            wave = Raylib.LoadWaveFromMemory(".ogg", encoded);
        }
        else
        {
            return false;
        }
        if (wave.Data == null)
        {
            Log.Error($"{clip} could not be decoded for playback; it stays silent");
            sounds[clip.Id] = default;
            return false;
        }
        sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        sounds[clip.Id] = sound;
        return sound.FrameCount > 0;
    }

    public void Dispose()
    {
        foreach (var v in voices.Values)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        voices.Clear();
        foreach (var s in sounds.Values)
        {
            if (s.FrameCount > 0)
            {
                Raylib.UnloadSound(s);
            }
        }
        sounds.Clear();
    }

    private struct Voice
    {
        public Sound Sound;
        public bool Loop;
        public bool Paused;
    }
}
