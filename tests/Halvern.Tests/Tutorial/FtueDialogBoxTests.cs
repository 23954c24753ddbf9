using Engine.Core;
using Halvern.Tests.Windows;
using Halvern.UI.FTUE;

namespace Halvern.Tests.Tutorial;

/// <summary>One tutorial dialog box on its own, under the fixed 60 frames a second of the headless host.</summary>
public sealed class FtueDialogBoxTests : IDisposable
{
    private readonly PopupWorld world = new();
    private readonly FTUEDialog box = new GameObject("Dialog box").AddComponent<FTUEDialog>();
    private int done;

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_box_speaks_for_its_duration_then_closes_and_calls_back_once()
    {
        box.duration = 0.5f;
        box.Open(() => done++);
        world.Host.Step(25);
        Assert.True(box.IsSaying);
        // Shortening it while it speaks changes nothing: the time is taken when it opens.
        box.duration = 0.1f;
        world.Host.Step(10);
        Assert.False(box.IsSaying);
        Assert.False(box.gameObject.activeSelf);
        Assert.Equal(1, done);
        world.Host.Step(5);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_press_closes_the_box_at_once_and_an_opening_again_starts_anew()
    {
        box.duration = 10f;
        box.Open(() => done++);
        world.Host.Step(3);
        world.TapAnywhere();
        Assert.False(box.IsSaying);
        Assert.Equal(1, done);

        box.Open(() => done += 10);
        world.Host.Step(3);
        Assert.True(box.IsSaying);
        Assert.Equal(1, done);
    }
}
