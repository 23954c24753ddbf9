namespace Engine.Assets;

/// <summary>A decoded sound: interleaved 16-bit PCM samples with their rate and channel count.</summary>
public sealed class SoundAsset
{
    public SoundAsset(string name, int sampleRate, int channels, short[] samples)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"sound '{name}': sample rate {sampleRate} is not positive");
        }
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), $"sound '{name}': {channels} channels, expected 1 or 2");
        }
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"sound '{name}': {samples.Length} samples do not split into {channels} channels", nameof(samples));
        }
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public string Name { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public short[] Samples { get; }

    /// <summary>Number of frames (samples per channel).</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public double Duration => (double)FrameCount / SampleRate;

    public override string ToString() => $"SoundAsset '{Name}' {SampleRate} Hz x{Channels}, {FrameCount} frames";
}
