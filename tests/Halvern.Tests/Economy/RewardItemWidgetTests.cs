/*
 * Checks the timing and notifications of a reward tile's reveal on a headless host whose time is
 * stepped by hand. Recorder stands in as a behaviour: it reports a chosen length for the reveal
 * and logs the states it is told of. The tests compare that log and the number of callbacks.
 */
using Engine.Core;
using Engine.Hosting;
using Halvern.UI.Chest;
using Nexor.Stavex;

namespace Halvern.Tests.Economy;

/// <summary>A reward tile's reveal: timed by the longest behaviour, skippable, and told to its behaviours in order.</summary>
public sealed class RewardItemWidgetTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Recorder(float rewarding) : IStateBehaviour
    {
        public List<string> Seen { get; } = new();

        public float GetDuration(int stateHash) => stateHash == RewardItemWidget.rewardingState ? rewarding : 0f;

        public bool OnEnterState(int stateHash)
        {
            Seen.Add("enter " + Name(stateHash));
            return true;
        }

        public void OnExitState(int stateHash) => Seen.Add("exit " + Name(stateHash));

        /// <summary>
        /// A hash that is neither state is written as its number, which is where the "enter 0"
        /// below comes from.
        /// </summary>
        private static string Name(int hash) =>
            hash == RewardItemWidget.rewardingState ? "rewarding" : hash == RewardItemWidget.rewardedState ? "rewarded" : hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private static RewardItemWidget Tile() => new GameObject("tile", rectTransform: true).AddComponent<RewardItemWidget>();

    [Fact]
    public void The_reveal_lasts_as_long_as_the_longest_behaviour_and_ends_once()
    {
        var tile = Tile();
        var quick = new Recorder(0.1f);
        var slow = new Recorder(0.5f);
        tile.RegisterBehaviour(quick);
        tile.RegisterBehaviour(slow);
        host.Step();
        var rewarded = 0;
        tile.ShowReward(() => rewarded++);
        // Ignored while the first reveal runs: had its callback run too, the count would be 11 and
        // not 1.
        tile.ShowReward(() => rewarded += 10);
        // 20 steps make about 0.33 s, past the quick 0.1 s but short of the slow 0.5 s. The 15
        // after them bring it to about 0.58 s.
        host.Step(20, 1f / 60f);
        Assert.True(tile.IsRewarding);
        host.Step(15, 1f / 60f);
        Assert.True(tile.IsRewarded);
        Assert.Equal(1, rewarded);
        Assert.Equal(["enter 0", "enter rewarding", "enter rewarded"], slow.Seen);
        Assert.Equal(slow.Seen, quick.Seen);
    }

    [Fact]
    public void A_skip_ends_the_reveal_at_once_and_the_timer_then_finds_it_rewarded()
    {
        var tile = Tile();
        var behaviour = new Recorder(1f);
        host.Step();
        tile.ShowReward(null);
        // Registered after the first reveal was started, so the log holds nothing of that one.
        tile.RegisterBehaviour(behaviour);
        var rewarded = 0;
        tile.ShowReward(() => rewarded++);
        tile.Skip();
        tile.Skip();
        // About 1.33 s, enough for the 1 s timer to run out on a tile already rewarded without a
        // second entry.
        host.Step(80, 1f / 60f);
        Assert.Equal(["enter rewarding", "enter rewarded"], behaviour.Seen);

        // Revealed again from rewarded; leaving tells the behaviour the state it is in, a stranger is not told.
        tile.ShowReward(() => rewarded++);
        tile.Skip();
        Assert.Equal(1, rewarded);
        tile.UnregisterBehaviour(behaviour);
        tile.UnregisterBehaviour(new Recorder(0f));
        Assert.Equal("exit rewarded", behaviour.Seen[^1]);
        // Two entries for each of the two logged reveals and one exit make five; the stranger
        // added none.
        Assert.Equal(5, behaviour.Seen.Count);
    }
}
