using Engine.Audio;
using Engine.Core;
using Engine.Hosting;

namespace Kestrune.Tests.Audio;

/// <summary>A headless host with its null audio device and a mixer of a few groups and snapshots.</summary>
internal sealed class AudioFixture : IDisposable
{
    public AudioFixture()
    {
        Host = new HeadlessHost();
        Device = (NullAudioDevice)AudioSystem.For(Host).Device;
        Mixer = new AudioMixer("Effects");
        Ui = Mixer.AddGroup("UI");
        MusicGroup = Mixer.AddGroup("Music");
        Quiet = Mixer.AddSnapshot("Quiet");
        Quiet.SetVolume(Ui, -80f);
    }

    public HeadlessHost Host { get; }

    public NullAudioDevice Device { get; }

    public AudioMixer Mixer { get; }

    public AudioMixerGroup Ui { get; }

    public AudioMixerGroup MusicGroup { get; }

    public AudioMixerSnapshot Quiet { get; }

    /// <summary>A silent clip of the given length at 1 kHz.</summary>
    public static AudioClip Clip(string name, float seconds = 1f) => AudioClip.Create(name, (int)(seconds * 1000), 1, 1000);

    /// <summary>Makes a component in a scene, so its fields are set before its creation hook runs.</summary>
    public T Create<T>(Action<T>? configure = null)
        where T : Behaviour, new()
    {
        T? made = null;
        var scene = "scene" + Guid.NewGuid().ToString("N");
        Host.Scenes.Register(scene, _ =>
        {
            made = new GameObject(typeof(T).Name).AddComponent<T>();
            configure?.Invoke(made);
        });
        Host.Scenes.LoadScene(scene, Engine.Scenes.LoadSceneMode.Additive);
        return made!;
    }

    /// <summary>The latest record of a clip.</summary>
    public AudioPlayRecord LastPlayOf(string clip) => Device.Plays.Last(p => p.Clip.name == clip);

    public void Dispose() => Host.Dispose();
}
