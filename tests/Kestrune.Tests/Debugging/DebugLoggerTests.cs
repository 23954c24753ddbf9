/*
 * Covers how DebugLogger passes exceptions on to a handler, the log and a file, while its ordinary
 * log calls stay silent. A recording sink added to the static Log shows what gets through.
 * Handler, file sink and the Enabled switch are static too, so Dispose has to undo them for the
 * next test.
 */
using Engine.Diagnostics;
using Kestrune.Debugging;

namespace Kestrune.Tests.Debugging;

public sealed class DebugLoggerTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "halvern-tests-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingLogSink sink = new();

    public DebugLoggerTests()
    {
        Log.AddSink(sink);
    }

    /// <summary>
    /// Reset precedes the deletion because Init sets up a file sink in this folder, and Windows
    /// refuses to delete an open file. Enabled is restored because Init turns it off. Only the Init
    /// test creates the folder, hence the existence check.
    /// </summary>
    public void Dispose()
    {
        DebugLogger.Reset();
        Log.RemoveSink(sink);
        Log.Enabled = true;
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void LogException_reaches_the_handler_and_the_error_sinks()
    {
        Exception? handled = null;
        DebugLogger.onException = e => handled = e;
        var failure = new InvalidOperationException("boom");

        DebugLogger.LogException(failure);

        Assert.Same(failure, handled);
        Assert.True(sink.Contains(LogLevel.Exception, "boom"));
    }

    [Fact]
    public void Without_a_handler_the_exception_still_reaches_the_log()
    {
        DebugLogger.LogException(new InvalidOperationException("unhandled"));

        Assert.True(sink.Contains(LogLevel.Exception, "unhandled"));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_does_not_reach_the_caller()
    {
        // The exception thrown by the handler must be caught inside LogException; otherwise the
        // next call would end the test.
        DebugLogger.onException = _ => throw new InvalidOperationException("handler broke");

        DebugLogger.LogException(new InvalidOperationException("first"));

        Assert.True(sink.Contains(LogLevel.Exception, "handler broke"));
    }

    [Fact]
    public void Init_switches_diagnostics_off_but_exceptions_go_to_the_log_file()
    {
        DebugLogger.Init(folder);
        Log.Info("diagnostic line");

        DebugLogger.LogException(new InvalidOperationException("kept on disk"));
        // Writes out what the sink may still hold, so that the file can be read while the sink
        // remains open.
        DebugLogger.FileSink!.Flush();

        Assert.False(Log.Enabled);
        Assert.DoesNotContain(sink.Lines, l => l.Message == "diagnostic line");
        var text = File.ReadAllText(Path.Combine(folder, RotatingFileLogSink.DefaultFileName));
        Assert.Contains("kept on disk", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The recording sink is attached to Log, so any of these calls that forwarded its text would
    /// leave a line.
    /// </summary>
    [Fact]
    public void The_facade_log_calls_write_nothing()
    {
        DebugLogger.Log("a");
        DebugLogger.LogFormat("{0}", 1);
        DebugLogger.LogWarning("b");
        DebugLogger.LogWarningFormat("{0}", 2);
        DebugLogger.LogError("c");
        DebugLogger.LogErrorFormat("{0}", 3);

        Assert.Empty(sink.Lines);
    }
}
