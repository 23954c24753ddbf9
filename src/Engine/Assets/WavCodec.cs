/*
 * Converts between WAV bytes and interleaved 16-bit samples, keeping no state between calls.
 * Decode checks the 12-byte header, then walks the chunks in file order: 'fmt ' sets the channels,
 * rate and bit depth, and the first 'data' chunk after it is turned into a SoundAsset and ends the
 * walk. Other chunks are skipped by their size. Encode goes the other way, writing one fixed
 * header and then the samples, and its output has the chunk order Decode needs.
 */
using System.Buffers.Binary;

namespace Engine.Assets;

/// <summary>Reads and writes RIFF WAVE files of 8- or 16-bit integer PCM, mono or stereo (written as 16-bit).</summary>
public static class WavCodec
{
    /// <summary>Decodes a WAV file into 16-bit samples.</summary>
    /// <exception cref="FormatException">The bytes are not a WAV this codec reads; the message names the source and the fault.</exception>
    public static SoundAsset Decode(ReadOnlySpan<byte> data, string source)
    {
        // The length test comes first so that the slices stay in range. The RIFF size at bytes 4
        // to 7 is not read; chunks are bounded by the real data length instead.
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw Fail(source, "missing the RIFF/WAVE header");
        }
        var position = 12;
        int channels = 0, rate = 0, bits = 0;
        var sawFormat = false;
        // A chunk header takes 8 bytes, so a shorter tail is ignored. The padding step can put
        // position one past the end, which makes the difference negative and ends the loop.
        while (data.Length - position >= 8)
        {
            var id = data.Slice(position, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data[(position + 4)..]);
            var body = position + 8;
            // Compared unsigned, before any cast: a size above int.MaxValue is refused here, so
            // the later casts to int cannot overflow.
            if (size > (uint)(data.Length - body))
            {
                throw Fail(source, $"chunk '{System.Text.Encoding.ASCII.GetString(id)}' at byte {position} claims {size} bytes but only {data.Length - body} remain");
            }
            var chunk = data.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16)
                {
                    throw Fail(source, $"'fmt ' chunk has {size} bytes, expected at least 16");
                }
                var format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                // Read as signed, so a stored rate of 2^31 or more turns negative and fails the
                // range check below.
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                // 0xFFFE is the extensible header; its sub-format's first two bytes repeat the format code.
                if (format == 0xFFFE && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
                }
                if (format != 1)
                {
                    throw Fail(source, $"format code {format} is not integer PCM");
                }
                if (channels is < 1 or > 2)
                {
                    throw Fail(source, $"{channels} channels, expected 1 or 2");
                }
                if (bits != 8 && bits != 16)
                {
                    throw Fail(source, $"{bits}-bit samples, expected 8 or 16");
                }
                if (rate is <= 0 or > 384000)
                {
                    throw Fail(source, $"sample rate {rate} is outside 1..384000");
                }
                // Set only once every check has passed, so the 'data' branch can rely on a frame
                // size of 1, 2 or 4 bytes and never divides by zero.
                sawFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!sawFormat)
                {
                    throw Fail(source, "'data' chunk before the 'fmt ' chunk");
                }
                var frameBytes = channels * bits / 8;
                // Rounds down, dropping an incomplete last frame: 10 bytes of 16-bit stereo give 2
                // frames, and 2 bytes are left out.
                var frames = (int)(size / (uint)frameBytes);
                var samples = new short[frames * channels];
                for (var i = 0; i < samples.Length; i++)
                {
                    // 8-bit samples are unsigned around 128, so they are centred and then scaled:
                    // 0 becomes -32768, 128 becomes 0 and 255 becomes 32512.
                    samples[i] = bits == 16
                        ? BinaryPrimitives.ReadInt16LittleEndian(chunk[(i * 2)..])
                        : (short)((chunk[i] - 128) << 8);
                }
                return new SoundAsset(source, rate, channels, samples);
            }
            // Chunks are padded to an even size.
            position = body + (int)size + (int)(size & 1);
        }
        throw Fail(source, sawFormat ? "no 'data' chunk" : "no 'fmt ' chunk");
    }

    /// <summary>Encodes interleaved 16-bit samples as a canonical 44-byte-header WAV file.</summary>
    public static byte[] Encode(ReadOnlySpan<short> samples, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), $"{channels} channels, expected 1 or 2");
        }
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), $"sample rate {sampleRate} is not positive");
        }
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not split into {channels} channels", nameof(samples));
        }
        var dataBytes = samples.Length * 2;
        var output = new byte[44 + dataBytes];
        var s = output.AsSpan();
        "RIFF"u8.CopyTo(s);
        // Counts everything after the first 8 bytes. Three stereo frames are 6 samples or 12 data
        // bytes, giving 48 here in a 56-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        // Two bytes per sample keep this even, so no padding byte follows the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + (i * 2))..], samples[i]);
        }
        return output;
    }

    private static FormatException Fail(string source, string problem) => new($"WAV '{source}': {problem}");
}
