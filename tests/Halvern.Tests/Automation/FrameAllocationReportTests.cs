/*
 * Tests the rule for when a frame counts as resting, and the report that assigns allocated bytes
 * to resting or eventful frames. The first test feeds RestingFrames by hand; the second runs a
 * live report on a headless host with a behaviour that allocates on demand, and reads the report's
 * text after each phase.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Halvern.Windows.Automation;

namespace Halvern.Tests.Automation;

public sealed class FrameAllocationReportTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// An allocation source that can be switched on. Storing the array in a field makes it escape,
    /// so it really lands on the heap; switched off, Update allocates nothing.
    /// </summary>
    private sealed class Leaky : Behaviour, IUpdate
    {
        public object? Last;

        public bool Leaking;

        public void Update() => Last = Leaking ? new byte[40] : Last;
    }

    /// <summary>
    /// An event costs its own frame plus its tail, and overlapping tails are merged. Taps at 150
    /// and 160 thus cost EventTail + 11 frames, not twice EventTail + 1, and input at 120 adds
    /// nothing to a change at 100 that is still settling.
    /// </summary>
    public static TheoryData<string, int[], int> Sequences => new()
    {
        // What happened in which frames (1-based; negative for a change), and how many of 200 frames rest.
        { "nothing", [], 200 - RestingFrames.SettleFrames },
        { "a tap late on", [150], 200 - RestingFrames.SettleFrames - (RestingFrames.EventTail + 1) },
        { "two taps close together", [150, 160], 200 - RestingFrames.SettleFrames - (RestingFrames.EventTail + 11) },
        { "a change holds longer than input", [-100], 200 - RestingFrames.SettleFrames - (RestingFrames.SettleFrames + 1) },
        { "input inside a settling change", [-100, 120], 200 - RestingFrames.SettleFrames - (RestingFrames.SettleFrames + 1) },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Frames_rest_only_once_what_happened_has_settled(string name, int[] events, int resting)
    {
        var frames = new RestingFrames();
        int counted = 0;
        for (int f = 1; f <= 200; f++)
        {
            if (events.Contains(-f))
            {
                // Noted before Step, so the change counts for this same frame.
                frames.Note(FrameCauses.Change);
            }
            counted += frames.Step(events.Contains(f) ? FrameCauses.Input : FrameCauses.None) ? 1 : 0;
        }
        Assert.True(resting == counted, $"{name}: {counted} resting frames");
    }

    [Fact]
    public void Bytes_at_rest_are_named_by_their_source_and_input_and_spawns_are_counted_apart()
    {
        var report = FrameAllocationReport.Start(Path.Combine(Path.GetTempPath(), "unused.txt"));
        var leaky = new GameObject("leaky").AddComponent<Leaky>();
        // Goes past the settling time, so the report has resting frames to judge.
        host.Step(RestingFrames.SettleFrames + 20);
        Assert.Contains("at rest: 0 B on every screen", report.Text, StringComparison.Ordinal);

        // A tap, then a spawn: every frame of both allocates, and none of them rests.
        host.Script.Tap(new Vector2(10, 10));
        host.Step(RestingFrames.EventTail + 5);
        _ = new GameObject("spawned");
        host.Step(RestingFrames.EventTail + 5);
        Assert.Contains("at rest: 0 B on every screen", report.Text, StringComparison.Ordinal);
        Assert.Matches(@"start: at rest 0\.0 B a frame over \d+ frames \(0 over 0 B, at most 0 B\); eventful \d+ frames, \d+ B in all \(input in [1-9]\d*, spawns in [1-9]", report.Text);

        // The text read above allocated between two frames; one frame takes it in.
        host.Step();
        leaky.Leaking = true;
        host.Step(10);
        var text = report.Text;
        Assert.Contains("at rest: 1 screens allocate", text, StringComparison.Ordinal);
        Assert.Matches(@"start: Leaky\.Update \d+ B in (9|10) frames", text);
        Assert.Matches(@"frame \d+: \d+ B on start \(Leaky\.Update \d+ B\)", text);
        // The probe's switch is static; removing the report has to turn it off again, or later
        // tests would run with it on.
        EngineObject.Destroy(report.gameObject);
        host.Step();
        Assert.False(AllocationProbe.Enabled);
    }
}
