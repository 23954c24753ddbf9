/*
 * Moves the fixture's clock while a crate timer or a match runs, and checks that the library's own
 * time carries on evenly. UnlockTin starts a 600 s timer, LibraryTime rebuilds the library's
 * present from the device clock and the reported offset, and Remaining measures the timer against
 * it. The restart tests end the library so that it saves, set the clock back an hour and log in
 * again. UnlockTin needs a logged-in player, so LogIn comes first.
 */
using Halvern.Offline.Meta;

namespace Halvern.Offline.Tests;

/// <summary>The library's time never runs backwards and never stalls, whatever the device clock does.</summary>
public sealed class LibraryClockTests : IDisposable
{
    private readonly OfflineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private void LogIn()
    {
        fixture.Start();
        fixture.LogIn();
    }

    private void Frames(int count) => fixture.Frames(count);

    /// <summary>
    /// The offset is in milliseconds and is read anew each time, since it changes when the device
    /// clock is moved.
    /// </summary>
    private DateTimeOffset LibraryTime => DateTimeOffset.FromUnixTimeMilliseconds(fixture.Clock.GetUtcNow().ToUnixTimeMilliseconds() + AbiClient.GetFrameStats().Stats.utcOffset);

    /// <summary>A tin crate (600 s) in slot 1 whose timer runs from now.</summary>
    private void UnlockTin()
    {
        // The crate is written into the slot directly, so no match has to be won to get it;
        // UnlockMetaReward then starts its timer.
        Assert.True(fixture.Library.ChangePlayer(p =>
        {
            p.Rewards[1].Chest = 420;
            p.Rewards[1].IsLocked = true;
        }));
        Assert.True(AbiClient.UnlockMetaReward(1));
    }

    private double Remaining => MetaOperations.RemainingSeconds(fixture.Library.Player!.Rewards[1], LibraryTime);

    [Fact]
    public void A_restart_with_the_clock_set_back_carries_on_from_the_last_save_even_without_an_operation()
    {
        LogIn();
        UnlockTin();
        var price = new MetaOperations(fixture.Library.Rules!).GemPrice(fixture.Library.Player!.Rewards[1], LibraryTime);
        // Half the wait passes with no operation; only the end of the library saves.
        fixture.Clock.Advance(TimeSpan.FromSeconds(300));
        AbiClient.AppTrigger();
        AbiClient.AppEnd();

        fixture.Clock.Advance(TimeSpan.FromHours(-1));
        fixture.Restart();
        LogIn();

        Assert.InRange(Remaining, 299, 301);
        // Half of the wait should cost half of the gems, rounded up: a price of 5 would become (5
        // + 1) / 2 = 3.
        Assert.Equal((price + 1) / 2, new MetaOperations(fixture.Library.Rules!).GemPrice(fixture.Library.Player!.Rewards[1], LibraryTime));
    }

    [Fact]
    public void A_save_ahead_of_the_device_clock_neither_stalls_the_match_search_nor_the_match()
    {
        LogIn();
        Assert.True(fixture.Library.ChangePlayer(p => p.Gold += 1));
        AbiClient.AppEnd();
        fixture.Clock.Advance(TimeSpan.FromHours(-1));
        fixture.Restart();
        // Twelve frames of about a tenth of a second outlast this one-second hold, provided the
        // search time moves on.
        fixture.Library.Match.SearchHold = TimeSpan.FromSeconds(1);
        LogIn();

        Assert.True(AbiClient.SendJsonRPC("RequestTraining", "{\"diff\":0}"));
        Frames(12);
        Assert.Equal("match", fixture.Library.State);
        var time = fixture.Library.Match.Current!.MainTime;
        Frames(10);

        Assert.True(fixture.Library.Match.Current!.MainTime >= time + 0.9, "the match steps on");
    }

    [Fact]
    public void A_device_clock_set_forward_or_back_while_the_game_runs_moves_no_timer()
    {
        LogIn();
        UnlockTin();

        fixture.Clock.Jump(TimeSpan.FromHours(2));
        Frames(1);
        // The call returning true only means that the request was taken; the refusal arrives as a
        // callback once AppTrigger runs. With the two-hour jump counted, the 600 s would be over
        // and the crate would open.
        Assert.True(ConsumeTin());
        AbiClient.AppTrigger();
        Assert.Contains(AbiClient.Calls, c => c.StartsWith("rpc:ConsumeRewardFailed", StringComparison.Ordinal));

        fixture.Clock.Jump(TimeSpan.FromHours(-4));
        Frames(10);

        // About a second of play passed on the monotonic clock: neither two hours more nor two hours less.
        Assert.InRange(Remaining, 598, 600);
        Assert.False(fixture.Library.Player!.Rewards[1].IsEmpty);
    }

    private static unsafe bool ConsumeTin() => ((delegate* unmanaged[Cdecl]<uint, int>)AbiClient.Export("ConsumeMetaReward"))(1) != 0;
}
