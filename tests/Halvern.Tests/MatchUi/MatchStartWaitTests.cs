using Engine.Hosting;
using Halvern.Manager;
using Halvern.MatchUi;

namespace Halvern.Tests.MatchUi;

/// <summary>The loading's wait for the match start: it ends with the start, and fails when the match never ticks.</summary>
public sealed class MatchStartWaitTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
        MatchManager.Reset();
    }

    [Fact]
    public void A_match_that_never_ticks_fails_the_load_after_a_minute_and_the_wait_stops_with_it()
    {
        MatchManager.Reset();
        var wait = new MatchStartOperation();
        var steps = 0;
        while (wait.MoveNext() && steps < 5000)
        {
            host.Step();
            steps++;
        }

        Assert.True(wait.IsFaulted);
        Assert.False(wait.Done);
        Assert.Contains("60 s", wait.Error);
        Assert.False(wait.MoveNext());
    }
}
