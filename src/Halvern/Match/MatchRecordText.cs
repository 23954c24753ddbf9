using System.Runtime.InteropServices;
using System.Text;

namespace Halvern.Match;

/// <summary>Reads the library's texts and counts out of its records.</summary>
internal static class MatchRecordText
{
    /// <summary>The zero-terminated text at <paramref name="pointer"/>, or an empty string for a null pointer.</summary>
    public static string Read(nint pointer) => pointer == 0 ? string.Empty : Marshal.PtrToStringUTF8(pointer) ?? string.Empty;

    private const int SharedLimit = 512;
    private const int SharedMaxChars = 128;
    private static readonly Dictionary<string, string> shared = new(StringComparer.Ordinal);

    /// <summary>
    /// Like <see cref="Read"/>, for the few ids a match repeats every shot (asset ids): one string per distinct text,
    /// so a repeated report allocates nothing. Long texts, and any once the table is full, are read afresh.
    /// </summary>
    public static unsafe string ReadShared(nint pointer)
    {
        if (pointer == 0)
        {
            return string.Empty;
        }
        var bytes = MemoryMarshal.CreateReadOnlySpanFromNullTerminated((byte*)pointer);
        if (bytes.Length > SharedMaxChars)
        {
            return Read(pointer);
        }
        Span<char> chars = stackalloc char[SharedMaxChars];
        int n = Encoding.UTF8.GetChars(bytes, chars);
        var lookup = shared.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(chars[..n], out var known))
        {
            return known;
        }
        var text = new string(chars[..n]);
        if (shared.Count < SharedLimit)
        {
            shared[text] = text;
        }
        return text;
    }

    /// <summary>
    /// A reported count cut to the array it counts: elements past the array do not exist, so more are never read.
    /// </summary>
    public static int Clamp(uint count, int capacity, string what)
    {
        if (count <= (uint)capacity)
        {
            return (int)count;
        }
        Halvern.Manager.MatchManager.Refuse(what, $"{what}: count {count} is above the record's {capacity}; only {capacity} are read");
        return capacity;
    }
}
