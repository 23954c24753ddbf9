/*
 * Checks Loom, the queue that runs actions on the thread that steps the frames. Tests queue
 * actions, step the headless host by hand and look at what ran, in which order and on which
 * thread. Nothing runs at the moment of queueing, so a test has to step before it can expect a
 * result. Exceptions thrown by actions are read from the captured log.
 */
using Engine.Core;
using Engine.Hosting;
using Kestrune.Tasks;
using Kestrune.Tests.Framework.Loading;

namespace Kestrune.Tests.Framework.Tasks;

public sealed class LoomTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CapturedLog log = new();
    private readonly List<string> ran = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    [Fact]
    public void ActionsOfOneFrameRunInOrderInTheNextFrameAndAFailingOneDropsNothing()
    {
        var loom = Loom.Instance;
        loom.QueueOnMainThread(() => ran.Add("first"));
        // The failure sits between two good actions, so "second" proves that the rest of the batch
        // survives an exception.
        loom.QueueOnMainThread(() => throw new InvalidOperationException("action broke"));
        loom.QueueOnMainThread(() => ran.Add("second"));
        Assert.Empty(ran);

        host.Step();

        Assert.Equal(new[] { "first", "second" }, ran);
        Assert.Contains(log.Exceptions, e => e.Message == "action broke");
    }

    [Fact]
    public void ADelayedActionRunsInTheFirstFrameThatReachesItsTime()
    {
        var loom = Loom.Instance;
        host.Step();
        float queuedAt = host.Time.time;
        float ranAt = -1;
        loom.QueueOnMainThread(() => ranAt = host.Time.time, 0.5f);

        host.Step(60, 0.1f);

        // With frames of 0.1 and a delay of 0.5, the action belongs in the fifth frame. The upper
        // bound of 0.599 rejects the sixth, and the missing 0.001 leaves room for float rounding.
        Assert.True(ranAt >= queuedAt + 0.5f, $"ran at {ranAt}, queued at {queuedAt}");
        Assert.True(ranAt < queuedAt + 0.6f - 0.001f, $"ran at {ranAt}, a frame late");
    }

    [Fact]
    public void ActionsQueuedEarlierRunBeforeDelayedActionsThatFallDueInTheSameFrame()
    {
        var loom = Loom.Instance;
        host.Step();
        loom.QueueOnMainThread(() => ran.Add("delayed"), 0.1f);
        host.Step(1, 0.05f);
        loom.QueueOnMainThread(() => ran.Add("immediate"));

        // The delayed action is due 0.1 after queueing and the clock now reaches 0.15, so both are
        // ready in this frame. The immediate one goes first although it was queued later.
        host.Step(1, 0.1f);

        Assert.Equal(new[] { "immediate", "delayed" }, ran);
    }

    [Fact]
    public void NothingRunsWhileTheQueueComponentIsDisabled()
    {
        var loom = Loom.Instance;
        host.Step();
        loom.enabled = false;
        loom.QueueOnMainThread(() => ran.Add("waiting"));

        host.Step(3);
        Assert.Empty(ran);

        // Disabling holds queued actions back without dropping them, so the waiting one runs in
        // the first frame after enabling.
        loom.enabled = true;
        host.Step();
        Assert.Equal(new[] { "waiting" }, ran);
    }

    [Fact]
    public void ActionsPostedFromAnotherThreadRunOnTheFrameThread()
    {
        // Instance is fetched here on the frame thread, so the worker does nothing but queue.
        var loom = Loom.Instance;
        int frameThread = Environment.CurrentManagedThreadId;
        int ranOn = 0;
        Task.Run(() => loom.QueueOnMainThread(() => ranOn = Environment.CurrentManagedThreadId)).Wait(TimeSpan.FromSeconds(5));

        host.Step();

        Assert.Equal(frameThread, ranOn);
    }

    [Fact]
    public void InstanceIsTheSceneComponentOrANewPersistentObject()
    {
        var placed = new GameObject("placed").AddComponent<Loom>();
        Assert.Same(placed, Loom.Instance);

        // With the placed component gone, Instance has to build its own object, which lives in the
        // persistent scene and is returned again on later reads.
        EngineObject.DestroyImmediate(placed.gameObject);
        var made = Loom.Instance;
        host.Step();

        Assert.Equal("Loom", made.gameObject.name);
        Assert.Same(host.Scenes.PersistentScene, made.gameObject.scene);
        Assert.Same(made, Loom.Instance);
    }
}
