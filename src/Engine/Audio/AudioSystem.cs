using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Timing;

namespace Engine.Audio;

/// <summary>
/// The audio of one host: its device (the null device until the window sets a real one) and the sources that have
/// sound, stepped once a frame after rendering with unscaled time (sound does not slow with the game).
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly List<AudioSource> sources = new();
    private IAudioDevice device = new NullAudioDevice();

    private AudioSystem()
    {
    }

    public static AudioSystem For(EngineHost host) => host.GetOrAddSystem(FramePhase.PostRender, static () =>
    {
        AudioListener.Reset();
        return new AudioSystem();
    });

    /// <summary>Where sound goes; set before anything plays (voices of another device are not moved).</summary>
    public IAudioDevice Device
    {
        get => device;
        set => device = value ?? new NullAudioDevice();
    }

    public int SourceCount => sources.Count;

    internal void Add(AudioSource s) => sources.Add(s);

    internal void Remove(AudioSource s) => sources.Remove(s);

    public void Step(FramePhase phase)
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = sources.Count - 1; i >= 0; i--)
        {
            try
            {
                sources[i].Step(dt);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{sources[i]} failed to play");
            }
        }
        try
        {
            device.Update();
        }
        catch (Exception e)
        {
            Log.Exception(e, "the audio device failed to update");
        }
    }
}
