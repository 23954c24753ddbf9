/*
 * Checks that a screen of about three hundred elements, once warmed up, runs its frames without
 * managed allocations, both while a counter changes and while nothing does. The measure is the
 * growth of the bytes allocated by the current thread, so work on other threads would not show.
 */
using Engine.UI.Demo;

namespace Engine.Tests.UI;

[Collection(Engine.Tests.Testing.SharedAtlasCollection.Name)]
public sealed class FrameCostTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_screen_of_three_hundred_elements_allocates_nothing_per_frame_while_a_counter_changes()
    {
        var screen = UiLoadScreen.Build();
        // Copies kept by the recorder would be counted as allocations of the frame.
        scene.Host.Recorder.KeepCopies = false;
        // Warm up: the counter's mesh buffers grow once to four digits.
        screen.Counter.SetText(9999);
        scene.Settle(5);
        Assert.True(screen.ElementCount >= 290, $"{screen.ElementCount} elements");
        // Rows clipped by the list's mask are culled.
        Assert.True(screen.Canvas.drawnGraphicCount < screen.ElementCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            screen.Counter.SetText(i + 1000);
            scene.Host.Step();
        }
        long changing = GC.GetAllocatedBytesForCurrentThread() - before;

        before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.Step(120);
        long steady = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, steady);
        Assert.Equal(0, changing);
        // The last pass sets 119 + 1000, shown with a thousands separator.
        Assert.Equal("1,119", screen.Counter.text);
    }
}
