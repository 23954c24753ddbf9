/*
 * Checks how often the engine host draws compared with how often it runs a frame. A host on a real
 * clock is limited by a draw interval in seconds, while a stepped host draws by counting frames.
 * Each test drives frames one by one and compares the number of pictures the recording renderer
 * counted with the number of updates a component received. Asking for the next frame to be drawn
 * overrides both limits.
 */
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

        /// <summary>
        /// Runs once per frame, drawn or not, so the count shows that skipping a picture does not
        /// skip the game logic.
        /// </summary>
        public void Update() => Updates++;
    }

    // A real clock the test moves by hand.
    private sealed class HandClock : IClock
    {
        public double Seconds { get; set; }

        public DateTime UtcNow => DateTime.UnixEpoch.AddSeconds(Seconds);
    }

    [Fact]
    public void A_host_on_the_real_clock_draws_at_most_once_a_draw_interval_and_still_runs_every_frame()
    {
        var folder = Path.Combine(Path.GetTempPath(), "engine-interval-" + Guid.NewGuid().ToString("N"));
        try
        {
            var clock = new HandClock();
            var renderer = new RecordingRenderer();
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes the folder it was given.
            using var host = new EngineHost(clock, renderer, new ScriptedInput(), new DataFolders(DataFolders.DefaultReadOnlyPath(), folder)) { DrawInterval = 0.1 };
            var counter = new GameObject("counter").AddComponent<Counter>();
            // Frames at 0, 0.03, ... 0.24 s: drawn at 0, 0.12 and 0.24 only.
            foreach (var at in new[] { 0, 0.03, 0.06, 0.09, 0.12, 0.15, 0.21, 0.24 })
            {
                // The clock moves before the frame runs, since the host compares this time with
                // its last drawing. At 0.21 only 0.09 s have passed since the picture at 0.12, so
                // that frame is skipped.
                clock.Seconds = at;
                host.RunFrame();
            }
            Assert.Equal((3, 8), (renderer.FramesRendered, counter.Updates));

            // Quick frames in a row are drawn one in five all the same.
            clock.Seconds = 0.245;
            // All ten frames share the time 0.245, only 0.005 s after the last picture, so the
            // interval alone would draw none. The fifth and the tenth are drawn, which takes the
            // total from 3 to 5.
            for (int i = 0; i < 10; i++)
            {
                host.RunFrame();
            }
            Assert.Equal(5, renderer.FramesRendered);

            // A due picture is drawn at once; without an interval every frame is.
            clock.Seconds = 0.25;
            host.DrawNextFrame();
            // The forced picture is the sixth; the two frames after the interval is set to 0 bring
            // the total to 8, although the clock stands still.
            host.RunFrame();
            host.DrawInterval = 0;
            host.RunFrame();
            host.RunFrame();
            Assert.Equal(8, renderer.FramesRendered);
            Assert.Throws<ArgumentOutOfRangeException>(() => host.DrawInterval = -1);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        // A stepped clock keeps to its own count.
        using var stepped = new HeadlessHost { DrawInterval = 10 };
        // Four frames give four pictures despite an interval of 10 s, because the interval does
        // not apply to a stepped clock.
        stepped.Step(4);
        Assert.Equal(4, stepped.Recorder.FramesRendered);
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

        // The picture falls on the last frame of each group and a partial group draws nothing:
        // with 5 and 12, frames 5 and 10 are drawn, giving 2.
        Assert.Equal(drawn, host.Recorder.FramesRendered);
        Assert.Equal(frames, counter.Updates);
        Assert.Equal(frames, host.Time.frameCount);
    }

    [Fact]
    public void A_due_picture_is_drawn_at_once_and_the_real_clock_draws_every_frame()
    {
        using (var host = new HeadlessHost())
        {
            // Three frames stay below the count of ten, so the single picture after the next step
            // can come only from the forced draw.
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
            // DrawEvery is ignored on the system clock: all 5 frames are drawn, where counting to
            // ten would have drawn none.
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
