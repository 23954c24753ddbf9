/*
 * Exercises RotatingFileLogSink on real files: which levels it writes, how it rotates, and how it
 * masks and shortens lines. Tests write through the sink, call Flush or Dispose, and then read the
 * file back from FilePath. Each has its own randomly named folder, and using declarations close
 * the sink before Dispose deletes that folder.
 */
using Engine.Diagnostics;
using Kestrune.Debugging;

namespace Kestrune.Tests.Debugging;

public sealed class RotatingFileLogSinkTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "halvern-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Writes_errors_and_exceptions_only()
    {
        using var sink = new RotatingFileLogSink(folder);
        sink.Write(LogLevel.Info, "info line", null);
        sink.Write(LogLevel.Warning, "warning line", null);
        sink.Write(LogLevel.Error, "error line", null);
        // The attached exception must appear with its type and message in addition to the line's
        // own text.
        sink.Write(LogLevel.Exception, "exception line", new InvalidOperationException("inner"));
        sink.Flush();

        var text = File.ReadAllText(sink.FilePath);
        Assert.DoesNotContain("info line", text, StringComparison.Ordinal);
        Assert.DoesNotContain("warning line", text, StringComparison.Ordinal);
        Assert.Contains("error line", text, StringComparison.Ordinal);
        Assert.Contains("InvalidOperationException: inner", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Rotates_past_the_size_and_keeps_the_given_number_of_old_files()
    {
        // Each message has 8 + 60 = 68 characters, so at most two fit into 200 bytes. Twenty of
        // them force at least nine rotations, far more than the two old files that may remain.
        using var sink = new RotatingFileLogSink(folder, maxBytes: 200, keepFiles: 2);
        for (var i = 0; i < 20; i++)
        {
            sink.Write(LogLevel.Error, $"line {i:D2} " + new string('x', 60), null);
        }
        sink.Flush();

        Assert.True(new FileInfo(sink.FilePath).Length <= 200);
        Assert.True(File.Exists(sink.RotatedPath(1)));
        Assert.True(File.Exists(sink.RotatedPath(2)));
        Assert.False(File.Exists(sink.RotatedPath(3)));
        // The newest line is in the live file, so rotation moves older content away and leaves
        // FilePath as the place being written.
        Assert.Contains("line 19", File.ReadAllText(sink.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void Masks_secrets_before_they_reach_the_file()
    {
        using var sink = new RotatingFileLogSink(folder);
        // Holds a secret as a JSON value and another as a query parameter. The harmless id after
        // the second must survive, so masking has to stop at the ampersand.
        sink.Write(LogLevel.Error, "login failed for {\"userToken\":\"abc123\"} at /getlogintoken?token=zzz&id=7", null);
        sink.Flush();

        var text = File.ReadAllText(sink.FilePath);
        Assert.DoesNotContain("abc123", text, StringComparison.Ordinal);
        Assert.DoesNotContain("zzz", text, StringComparison.Ordinal);
        Assert.Contains("id=7", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_huge_line_is_cut_with_a_note_of_how_much_and_the_next_line_follows()
    {
        // The limit of 4 MiB is well above the 1 MiB message, which keeps rotation out of this
        // test.
        using var sink = new RotatingFileLogSink(folder, maxBytes: 4 * 1024 * 1024);
        sink.Write(LogLevel.Error, new string('q', 1024 * 1024), null);
        sink.Write(LogLevel.Error, "next line", null);
        sink.Flush();

        var lines = File.ReadAllLines(sink.FilePath);
        Assert.Equal(2, lines.Length);
        // The extra 100 characters leave room for what the sink adds around the message, including
        // the note about the cut.
        Assert.True(lines[0].Length < LogLineLimit.MaximumLength + 100);
        Assert.Matches(@" \[\.\.\. \d+ more characters cut, \d+ in all\]$", lines[0]);
        Assert.EndsWith("next line", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_secret_is_masked_before_the_line_is_cut()
    {
        using var sink = new RotatingFileLogSink(folder);
        // The secret straddles the bound: cut first, its unclosed quote would no longer look like a value.
        var prefix = new string('.', LogLineLimit.MaximumLength - 80);
        // The opening up to the secret takes 11 characters, so the secret starts 69 before the
        // bound and its 100 characters run past it. The 200 trailing letters keep the line too
        // long even after masking shortens it, so the cut still happens.
        sink.Write(LogLevel.Error, prefix + "{\"token\": \"" + new string('s', 100) + "\"}" + new string('z', 200), null);
        sink.Flush();

        var text = File.ReadAllText(sink.FilePath);
        Assert.DoesNotContain("sss", text, StringComparison.Ordinal);
        Assert.Contains("more characters cut", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Lines_after_dispose_are_dropped_without_failing()
    {
        var sink = new RotatingFileLogSink(folder);
        sink.Write(LogLevel.Error, "before", null);
        // No Flush is called, so Dispose itself has to bring the first line to disk.
        sink.Dispose();
        sink.Write(LogLevel.Error, "after", null);

        var text = File.ReadAllText(sink.FilePath);
        Assert.Contains("before", text, StringComparison.Ordinal);
        Assert.DoesNotContain("after", text, StringComparison.Ordinal);
    }
}
