using Engine.Assets;

namespace Engine.Audio;

/// <summary>
/// A sound to play: WAV files are decoded into 16-bit samples; OGG Vorbis files keep their bytes for the device to
/// decode, with length, rate and channels read from their headers. Bad files fail with the source and the fault.
/// </summary>
public sealed class AudioClip
{
    private AudioClip(string name, int frequency, int channels, int samples, short[]? pcm, byte[]? encoded, AudioClipFormat format)
    {
        this.name = name;
        this.frequency = frequency;
        this.channels = channels;
        this.samples = samples;
        Pcm = pcm;
        Encoded = encoded;
        Format = format;
    }

    public string name { get; set; }

    /// <summary>Frames per second.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>Length in frames (samples per channel).</summary>
    public int samples { get; }

    /// <summary>Length in seconds.</summary>
    public float length => frequency > 0 ? samples / (float)frequency : 0f;

    public AudioClipFormat Format { get; }

    /// <summary>Interleaved 16-bit samples (PCM clips), or null.</summary>
    public short[]? Pcm { get; }

    /// <summary>The encoded file (Vorbis clips), or null.</summary>
    public byte[]? Encoded { get; }

    /// <summary>Unique for the life of the process; devices key their copies by it.</summary>
    public int Id { get; } = Interlocked.Increment(ref nextId);

    private static int nextId;

    /// <summary>A clip of decoded samples.</summary>
    public static AudioClip FromSound(SoundAsset sound) =>
        new(sound.Name, sound.SampleRate, sound.Channels, sound.FrameCount, sound.Samples, null, AudioClipFormat.Pcm16);

    /// <summary>Decodes a WAV file.</summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> wav, string name) => FromSound(WavCodec.Decode(wav, name));

    /// <summary>Reads an OGG Vorbis file's headers; the device decodes the sound when it plays it.</summary>
    public static AudioClip FromOgg(byte[] ogg, string name)
    {
        var (rate, channels, frames) = OggVorbisInfo.Read(ogg, name);
        return new AudioClip(name, rate, channels, frames, null, (byte[])ogg.Clone(), AudioClipFormat.Vorbis);
    }

    /// <summary>Reads a WAV or OGG file, told apart by their first bytes.</summary>
    public static AudioClip FromFile(byte[] data, string name) =>
        data.AsSpan().StartsWith("OggS"u8) ? FromOgg(data, name) : FromWav(data, name);

    /// <summary>A clip of <paramref name="lengthSamples"/> silent frames to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        var sound = new SoundAsset(name, frequency, channels, new short[lengthSamples * channels]);
        return FromSound(sound);
    }

    /// <summary>Writes samples (-1 to 1, interleaved) from <paramref name="offsetSamples"/> frames in; PCM clips only.</summary>
    public bool SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        if (Pcm is null)
        {
            return false;
        }
        int start = offsetSamples * channels;
        for (int i = 0; i < data.Length && start + i < Pcm.Length; i++)
        {
            Pcm[start + i] = (short)Math.Clamp(data[i] * 32767f, -32768f, 32767f);
        }
        return true;
    }

    /// <summary>Reads samples (-1 to 1, interleaved) from <paramref name="offsetSamples"/> frames in; PCM clips only.</summary>
    public bool GetData(Span<float> data, int offsetSamples)
    {
        if (Pcm is null)
        {
            return false;
        }
        int start = offsetSamples * channels;
        for (int i = 0; i < data.Length; i++)
        {
            data[i] = start + i < Pcm.Length ? Pcm[start + i] / 32768f : 0f;
        }
        return true;
    }

    public override string ToString() => $"AudioClip '{name}' {length:0.###} s";
}
