using Engine.Diagnostics;

namespace Kestrune.Tests.Framework.Loading;

/// <summary>Records what the framework reports while a test runs.</summary>
internal sealed class CapturedLog : IDisposable
{
    private readonly RecordingLogSink sink = new();

    public CapturedLog() => Log.AddSink(sink);

    public IReadOnlyList<Exception> Exceptions =>
        sink.Lines.Where(l => l.Level == LogLevel.Exception && l.Exception is not null).Select(l => l.Exception!).ToList();

    public void Dispose() => Log.RemoveSink(sink);
}
