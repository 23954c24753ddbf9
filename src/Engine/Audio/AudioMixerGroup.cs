namespace Engine.Audio;

/// <summary>A channel of a mixer that sources play into; its volume (dB) multiplies with its parents' up to "Master".</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
        path = parent is null ? name : parent.path + "/" + name;
    }

    public string name { get; }
    public AudioMixer audioMixer { get; }
    public AudioMixerGroup? parent { get; }

    /// <summary>Names from the root, "/" between them ("Master/Music").</summary>
    public string path { get; }

    /// <summary>The linear gain of this group and its parents, as snapshots and exposed parameters set them now.</summary>
    public float EffectiveGain
    {
        get
        {
            float g = 1f;
            for (var x = this; x is not null; x = x.parent)
            {
                g *= AudioMixer.DbToGain(audioMixer.GetVolumeDb(x));
            }
            return g;
        }
    }

    public override string ToString() => $"AudioMixerGroup '{path}'";
}
