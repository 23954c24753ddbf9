/*
 * Checks how RefusalLog thins out repeated warnings kind by kind, on a hand-driven clock so that
 * nothing has to wait.
 */
using System.Diagnostics;
using Engine.Diagnostics;
using Halvern.Match;

namespace Halvern.Tests.Match;

public sealed class RefusalLogTests : IDisposable
{
    private readonly RecordingLogSink sink = new();
    private long now;

    public RefusalLogTests() => Log.AddSink(sink);

    public void Dispose() => Log.RemoveSink(sink);

    private string[] Warnings() => sink.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToArray();

    [Fact]
    public void A_kind_in_a_loop_writes_a_burst_then_one_line_a_second_counting_what_it_held_back_and_other_kinds_go_on()
    {
        var refusals = new RefusalLog(() => now);
        for (int i = 0; i < 1000; i++)
        {
            refusals.Warn("TransformEntity", "bad " + i);
        }
        refusals.Warn("ShowEntity", "other");
        // Calls 0 to 4 make up the burst, which leaves 1000 - 5 = 995 held back for the next
        // written line to report.
        Assert.Equal(new[] { "bad 0", "bad 1", "bad 2", "bad 3", "bad 4", "other" }, Warnings());

        // The clock counts Stopwatch ticks, so this is one second.
        now += Stopwatch.Frequency;
        sink.Clear();
        refusals.Warn("TransformEntity", "later");
        refusals.Warn("TransformEntity", "too soon");

        Assert.Equal(new[] { "later (995 more like it not logged)" }, Warnings());
    }
}
