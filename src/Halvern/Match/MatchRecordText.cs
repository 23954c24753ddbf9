using System.Runtime.InteropServices;
using Engine.Diagnostics;

namespace Halvern.Match;

/// <summary>Reads the library's texts and counts out of its records.</summary>
internal static class MatchRecordText
{
    /// <summary>The zero-terminated text at <paramref name="pointer"/>, or an empty string for a null pointer.</summary>
    public static string Read(nint pointer) => pointer == 0 ? string.Empty : Marshal.PtrToStringUTF8(pointer) ?? string.Empty;

    /// <summary>
    /// A reported count cut to the array it counts: elements past the array do not exist, so more are never read.
    /// </summary>
    public static int Clamp(uint count, int capacity, string what)
    {
        if (count <= (uint)capacity)
        {
            return (int)count;
        }
        Log.Warning($"{what}: count {count} is above the record's {capacity}; only {capacity} are read");
        return capacity;
    }
}
