/*
 * Finds the format and length of a sound by hopping from page header to page header, without
 * decoding audio; a broken or truncated structure throws a FormatException that names the source.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Reads the rate and channels of an OGG Vorbis file from its identification header, and its length from the last page.</summary>
internal static class OggVorbisInfo
{
    public static (int Rate, int Channels, int Frames) Read(ReadOnlySpan<byte> data, string source)
    {
        if (data.Length < 27 || !data.StartsWith("OggS"u8))
        {
            throw new FormatException($"{source}: not an OGG file (no 'OggS' page at the start)");
        }
        // First page: its first packet is the Vorbis identification header.
        int segments = data[26];
        int body = 27 + segments;
        // The length test runs first so the reads below stay in range: the rate ends at body
        // offset 15.
        if (data.Length < body + 16 || data[body] != 1 || !data.Slice(body + 1, 6).SequenceEqual("vorbis"u8))
        {
            throw new FormatException($"{source}: the first OGG packet is not a Vorbis identification header");
        }
        int channels = data[body + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(data[(body + 12)..]);
        if (channels < 1 || rate <= 0)
        {
            throw new FormatException($"{source}: Vorbis header says {channels} channels at {rate} Hz");
        }
        long granule = -1;
        int at = 0;
        while (at + 27 <= data.Length)
        {
            if (!data[at..].StartsWith("OggS"u8))
            {
                throw new FormatException($"{source}: broken OGG page at byte {at}");
            }
            long g = BinaryPrimitives.ReadInt64LittleEndian(data[(at + 6)..]);
            int n = data[at + 26];
            if (at + 27 + n > data.Length)
            {
                throw new FormatException($"{source}: OGG page at byte {at} is cut short");
            }
            // The body is as long as its table entries add up to: entries 255 and 45 give 300, so
            // that page spans 27 + 2 + 300 = 329 bytes.
            int size = 0;
            for (int i = 0; i < n; i++)
            {
                size += data[at + 27 + i];
            }
            // A position of -1 marks a page on which no packet ends, so the last real one is kept.
            if (g >= 0)
            {
                granule = g;
            }
            at += 27 + n + size;
        }
        // A cut body pushes the offset past the end, and fewer than 27 leftover bytes stop it
        // short; both fail here.
        if (at != data.Length)
        {
            throw new FormatException($"{source}: the last OGG page is cut short at byte {at}");
        }
        // With no position found, -1 clamps to 0 frames.
        return (rate, channels, (int)Math.Clamp(granule, 0, int.MaxValue));
    }
}
