using Engine.Core;
using Engine.Hosting;
using Engine.Testing;
using Halvern.Desktop.Windows;
using Kestrune.UI.View;

namespace Halvern.Desktop.Tests.Windows;

/// <summary>Windows shown alone over sample data: once opened and settled, a frame of theirs allocates nothing.</summary>
public sealed class SteadyWindowsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private SampleData? data;

    public void Dispose()
    {
        host.Dispose();
        data?.Dispose();
    }

    [Theory]
    [InlineData("ShopView")]
    [InlineData("PopupChestOpen")]
    [InlineData("PopupQuests")]
    [InlineData("StarRoadView")]
    [InlineData("PopupSpecialOffer")]
    [InlineData("PopupRewardSequence")]
    public void A_settled_window_allocates_nothing_a_frame(string window)
    {
        host.Recorder.KeepCopies = false;
        WindowPresentation.Present(host, window, out data);
        new StepDriver(host).Until(window + " shown", () => GameObject.FindObjectsOfType<View>().Any(v => v.gameObject.name == window && v.IsOpened), 240);
        // Past the opening animation and the first second's timers.
        host.Step(90);

        Assert.Equal(0, TestSupport.Allocations.LeastPerRound(() => host.Step(), callsPerRound: 30, rounds: 3, warmupCalls: 30));
    }
}
