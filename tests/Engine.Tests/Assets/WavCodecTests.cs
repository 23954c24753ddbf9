/*
 * Checks WAV encoding and decoding: a round trip of 16-bit samples, a hand-made 8-bit file, and
 * files spoiled on purpose. The spoiled ones start from a good encoded file and change one header
 * byte or cut it short, so each reaches a different refusal.
 */
using Engine.Assets;

namespace Engine.Tests.Assets;

public class WavCodecTests
{
    [Theory]
    [InlineData(1, 22050)]
    [InlineData(2, 44100)]
    public void Samples_round_trip(int channels, int rate)
    {
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 1234, -4321, 7];
        // Rounds the sample count down to whole frames. With 1 or 2 channels it stays at 8, so the
        // full array can be compared.
        var wav = WavCodec.Encode(samples.AsSpan(0, 8 / channels * channels), channels, rate);

        var sound = WavCodec.Decode(wav, "click.wav");

        Assert.Equal((channels, rate), (sound.Channels, sound.SampleRate));
        Assert.Equal(samples, sound.Samples);
        Assert.Equal(8 / channels, sound.FrameCount);
    }

    [Fact]
    public void Eight_bit_and_extra_chunks_are_read()
    {
        var wav = new List<byte>();
        wav.AddRange("RIFF"u8.ToArray());
        // The RIFF size is left at zero and the file must still decode.
        wav.AddRange(BitConverter.GetBytes(0));
        wav.AddRange("WAVE"u8.ToArray());
        wav.AddRange("LIST"u8.ToArray());
        wav.AddRange(BitConverter.GetBytes(3));
        wav.AddRange(new byte[] { 1, 2, 3, 0 }); // odd size plus its pad byte
        wav.AddRange("fmt "u8.ToArray());
        wav.AddRange(BitConverter.GetBytes(16));
        // Format 1 (PCM), one channel, 0x1F40 = 8000 samples a second, 8000 bytes a second, 1 byte
        // per frame, 8 bits per sample.
        wav.AddRange(new byte[] { 1, 0, 1, 0, 0x40, 0x1F, 0, 0, 0x40, 0x1F, 0, 0, 1, 0, 8, 0 });
        wav.AddRange("data"u8.ToArray());
        wav.AddRange(BitConverter.GetBytes(3));
        wav.AddRange(new byte[] { 128, 255, 0 });

        var sound = WavCodec.Decode(wav.ToArray(), "old.wav");

        Assert.Equal(8000, sound.SampleRate);
        // Eight-bit samples are unsigned around 128: each has 128 taken off and is shifted up 8
        // bits, so 255 becomes 32512 and 0 becomes -32768.
        Assert.Equal([0, 127 << 8, -128 << 8], sound.Samples);
    }

    [Theory]
    [InlineData("header", "missing the RIFF/WAVE header")]
    [InlineData("float", "format code 3 is not integer PCM")]
    [InlineData("bits", "24-bit samples")]
    [InlineData("channels", "6 channels")]
    [InlineData("truncated", "claims 16 bytes but only 4 remain")]
    [InlineData("nodata", "no 'data' chunk")]
    public void Unsupported_or_damaged_files_are_refused(string fault, string expected)
    {
        var good = WavCodec.Encode([1, 2, 3, 4], 1, 22050);
        var bad = (byte[])good.Clone();
        switch (fault)
        {
            case "header": bad[0] = (byte)'X'; break;
            case "float": bad[20] = 3; break;
            case "bits": bad[34] = 24; break;
            case "channels": bad[22] = 6; break;
            // The first 24 bytes are the 12-byte RIFF header, the 8-byte "fmt " chunk header and 4
            // of its 16 bytes.
            case "truncated": bad = good[..24]; break;
            // Byte 36 is where the "fmt " chunk ends, so the format is complete but no samples
            // follow.
            default: bad = good[..36]; break;
        }

        var error = Assert.Throws<FormatException>(() => WavCodec.Decode(bad, "audio/hit.wav"));

        Assert.Contains("WAV 'audio/hit.wav'", error.Message);
        Assert.Contains(expected, error.Message);
    }
}
