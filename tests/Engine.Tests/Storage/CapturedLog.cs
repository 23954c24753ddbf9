/*
 * Swaps the console's level and adds a recording sink for the lifetime of one object, which must
 * be disposed because both changes are made to state shared by the whole process.
 */
using Engine.Diagnostics;

namespace Engine.Tests.Storage;

/// <summary>Records what the engine log receives while it lives, and keeps the console quiet meanwhile.</summary>
internal sealed class CapturedLog : IDisposable
{
    private readonly LogLevel consoleLevel;

    public CapturedLog()
    {
        consoleLevel = ConsoleLogSink.Instance.MinimumLevel;
        // Higher than any named level, so ordinary messages stay off the console.
        ConsoleLogSink.Instance.MinimumLevel = (LogLevel)int.MaxValue;
        Log.AddSink(Sink);
    }

    public RecordingLogSink Sink { get; } = new();

    public IReadOnlyList<(LogLevel Level, string Message, Exception? Exception)> Lines => Sink.Lines;

    public int Count(LogLevel level) => Sink.Lines.Count(l => l.Level == level);

    public void Dispose()
    {
        Log.RemoveSink(Sink);
        ConsoleLogSink.Instance.MinimumLevel = consoleLevel;
    }
}
