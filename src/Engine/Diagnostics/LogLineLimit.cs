using System.Globalization;

namespace Engine.Diagnostics;

/// <summary>
/// The longest line a log writes: one runaway message (a native error of a megabyte) can neither stall the writer
/// nor flood the file. A longer line keeps its start and says how much was cut.
/// </summary>
public static class LogLineLimit
{
    /// <summary>Characters kept of a line, the note of the cut not counted.</summary>
    public const int MaximumLength = 16 * 1024;

    /// <summary><paramref name="line"/> itself when short enough, else its first characters and a note of the cut.</summary>
    public static string Cut(string line, int maximumLength = MaximumLength)
    {
        ArgumentNullException.ThrowIfNull(line);
        ArgumentOutOfRangeException.ThrowIfLessThan(maximumLength, 1);
        if (line.Length <= maximumLength)
        {
            return line;
        }
        var kept = maximumLength;
        // Never split a surrogate pair: half a character would not encode.
        if (char.IsHighSurrogate(line[kept - 1]))
        {
            kept--;
        }
        var cut = line.Length - kept;
        return string.Concat(
            line.AsSpan(0, kept),
            string.Create(CultureInfo.InvariantCulture, $" [... {cut} more characters cut, {line.Length} in all]"));
    }
}
