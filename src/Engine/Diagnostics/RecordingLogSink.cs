/*
 * Appends each written line to a list guarded by its own lock and hands out copies, so a test can
 * read the lines while other threads still log.
 */
namespace Engine.Diagnostics;

/// <summary>Keeps log lines in memory, for tests that check what was reported.</summary>
public sealed class RecordingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message, Exception? Exception)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Message, Exception? Exception)> Lines
    {
        get
        {
            lock (lines)
            {
                return lines.ToArray();
            }
        }
    }

    public void Write(LogLevel level, string message, Exception? exception)
    {
        lock (lines)
        {
            lines.Add((level, message, exception));
        }
    }

    /// <summary>
    /// Searches a snapshot, case-sensitively, in the message or the exception's own message; inner
    /// exceptions are not looked at.
    /// </summary>
    public bool Contains(LogLevel level, string fragment) =>
        Lines.Any(l => l.Level == level && (l.Message.Contains(fragment, StringComparison.Ordinal) || (l.Exception?.Message.Contains(fragment, StringComparison.Ordinal) ?? false)));

    public void Clear()
    {
        lock (lines)
        {
            lines.Clear();
        }
    }
}
