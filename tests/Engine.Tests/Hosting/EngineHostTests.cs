using Engine.Core;
using Engine.Hosting;
using Engine.Inputs;
using Engine.Rendering;
using Engine.Storage;
using Engine.Timing;

namespace Engine.Tests.Hosting;

public sealed class EngineHostTests
{
    private sealed class Counter : Behaviour, IUpdate
    {
        public int Updates;

        public void Update() => Updates++;
    }

    [Theory]
    [InlineData(1, 12, 12)]
    [InlineData(4, 12, 3)]
    [InlineData(5, 12, 2)]
    public void A_stepped_host_draws_one_frame_in_draw_every_and_runs_all_of_them(int drawEvery, int frames, int drawn)
    {
        using var host = new HeadlessHost();
        var counter = new GameObject("counter").AddComponent<Counter>();
        host.DrawEvery = drawEvery;

        host.Step(frames);

        Assert.Equal(drawn, host.Recorder.FramesRendered);
        Assert.Equal(frames, counter.Updates);
        Assert.Equal(frames, host.Time.frameCount);
    }

    [Fact]
    public void A_due_picture_is_drawn_at_once_and_the_real_clock_draws_every_frame()
    {
        using (var host = new HeadlessHost())
        {
            host.DrawEvery = 10;
            host.Step(3);
            host.DrawNextFrame();
            host.Step();
            Assert.Equal(1, host.Recorder.FramesRendered);
            // The count starts again after the forced frame.
            host.Step(9);
            Assert.Equal(1, host.Recorder.FramesRendered);
            host.Step();
            Assert.Equal(2, host.Recorder.FramesRendered);
            Assert.Throws<ArgumentOutOfRangeException>(() => host.DrawEvery = 0);
        }
        var folder = Path.Combine(Path.GetTempPath(), "engine-live-" + Guid.NewGuid().ToString("N"));
        try
        {
            var renderer = new RecordingRenderer();
            using var live = new EngineHost(new SystemClock(), renderer, new ScriptedInput(), new DataFolders(DataFolders.DefaultReadOnlyPath(), folder)) { DrawEvery = 10 };
            for (int i = 0; i < 5; i++)
            {
                live.RunFrame();
            }
            Assert.Equal(5, renderer.FramesRendered);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
