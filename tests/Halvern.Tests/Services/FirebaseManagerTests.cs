/*
 * Checks the static back-end start-up through a headless host whose frames are stepped by hand, so
 * every answer arrives at a known step. xUnit builds a new instance for each test, which gives
 * each one its own fixture and registry. Whether the back end counts as started follows the
 * current registry, not the process.
 */
using Engine.Diagnostics;
using Services;
using Services.Backend;

namespace Halvern.Tests.Services;

public sealed class FirebaseManagerTests : IDisposable
{
    private readonly ServiceFixture services = new();

    public void Dispose() => services.Dispose();

    [Fact]
    public void Two_starts_check_twice_and_answer_one_per_frame_ending_with_the_later_result()
    {
        var answers = new List<bool>();
        FirebaseManager.Init(answers.Add);
        services.Host.Step(1);
        Assert.Empty(answers);
        Assert.Equal(1, FirebaseManager.Pending);

        // The failure is armed only after the first start's frame has run, so it hits the second
        // check alone: the answers come as true, then false one frame later, and the later one
        // decides Initialized.
        services.Bootstrap.Hook.Fail("Init");
        FirebaseManager.Init(answers.Add);
        services.Host.Step(1);
        Assert.Equal(new[] { true }, answers);
        Assert.True(FirebaseManager.Initialized);
        services.Host.Step(1);

        Assert.Equal(new[] { true, false }, answers);
        Assert.Equal(2, services.Bootstrap.Checks);
        Assert.False(FirebaseManager.Initialized);
        Assert.Contains(services.Sink.Lines, l => l.Level == LogLevel.Error && l.Message == "Failed to Initialized Firebase");
        Assert.Equal("FirebaseManager", FirebaseManager.Instance!.gameObject.name);
    }

    [Fact]
    public void A_new_service_set_counts_as_not_started()
    {
        FirebaseManager.Init(null);
        services.Host.Step(2);
        Assert.True(FirebaseManager.Initialized);

        ServiceRegistry.Current = ServiceRegistry.CreateLocal(services.Persistent);

        Assert.False(FirebaseManager.Initialized);
        Assert.Throws<ServiceException>(() => FirebaseMessagingManager.RegisterNotifications(_ => { }));
    }
}
