using System.Diagnostics;
using System.Globalization;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Kestrune.Audio;

namespace Bench;

/// <summary>
/// Sound effects through the sound manager (cue choice, cooldown, track look-up, throttle check, one-shot on the track's
/// source) against the same one-shots played straight on one audio source, 20 a frame; also the bytes allocated per
/// frame. The manager's throttle and voice cap are opened wide so both sides start the same voices.
/// </summary>
internal static class SoundBenchmark
{
    private const int PerFrame = 20;
    private const int Frames = 3000;

    /// <summary>A device that keeps nothing, so the measurement is the client's work, not a recording's growth.</summary>
    private sealed class SilentDevice : IAudioDevice
    {
        private int next;

        public int Play(in AudioPlayRequest request) => ++next;

        public void Stop(int voice)
        {
        }

        public void Pause(int voice)
        {
        }

        public void Resume(int voice)
        {
        }

        public void SetVolume(int voice, float volume)
        {
        }

        public void SetPitch(int voice, float pitch)
        {
        }

        public void Update()
        {
        }
    }

    public static int Run(string[] args)
    {
        using var host = new HeadlessHost();
        AudioSystem.For(host).Device = new SilentDevice();
        var mixer = new AudioMixer("Effects");
        mixer.AddGroup("UI");
        SoundManager? manager = null;
        host.Scenes.Register("bench", _ =>
        {
            manager = new GameObject("sound").AddComponent<SoundManager>();
            manager.sfxMaster = mixer;
            manager.voicesPerTrack = int.MaxValue;
            manager.throttle.minGap = 0f;
            manager.throttle.window = 0f;
        });
        host.Scenes.LoadScene("bench");
        var clips = new[] { AudioClip.Create("a", 50, 1, 1000), AudioClip.Create("b", 50, 1, 1000), AudioClip.Create("c", 50, 1, 1000) };
        var click = new SoundEvent { cues = [new SoundCue { soundClips = clips, track = "UI", _randomize = false }] };
        var direct = new GameObject("direct").AddComponent<AudioSource>();
        direct.outputAudioMixerGroup = mixer.FindMatchingGroups("/UI")[0];
        host.Step(60);

        Measure(host, () => manager!.PlayEvent(click), out _);
        var viaManager = Measure(host, () => manager!.PlayEvent(click), out var managerBytes);
        Measure(host, () => direct.PlayOneShot(clips[0], 1f), out _);
        var straight = Measure(host, () => direct.PlayOneShot(clips[0], 1f), out var directBytes);

        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "sound: {0} effects a frame through the sound manager {1:F4} ms, played straight on a source {2:F4} ms ({3:F2}x)",
            PerFrame, viaManager, straight, viaManager / straight));
        Console.WriteLine(string.Format(c, "sound: bytes allocated per frame: sound manager {0:F1}, straight {1:F1}",
            (double)managerBytes / Frames, (double)directBytes / Frames));
        return 0;
    }

    private static double Measure(HeadlessHost host, Action play, out long allocated)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var f = 0; f < Frames; f++)
        {
            for (var i = 0; i < PerFrame; i++)
            {
                play();
            }
            host.Step();
        }
        var ms = sw.Elapsed.TotalMilliseconds / Frames;
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return ms;
    }
}
