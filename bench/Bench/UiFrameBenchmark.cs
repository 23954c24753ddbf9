using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Engine.UI;
using Engine.UI.Demo;

namespace Bench;

/// <summary>
/// A screen of about 300 UI elements (a grid of images and labels, a scrolling list of 100 rows, a counter), run
/// headless: frames that change the counter's text against frames that change nothing, in alternating blocks so
/// both meet the same machine state. Prints both frame times, their ratio (work should follow what changed, so near
/// 1) and the bytes allocated per frame on each side (the aim is 0).
/// </summary>
internal static class UiFrameBenchmark
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 200;
        const int rounds = 15;
        // Block glyphs: the measure is the toolkit's work, not the rasterizer's first-use cost.
        Text.defaultFont = new BlockFont();
        using var host = new HeadlessHost(1080, 1920);
        host.Recorder.KeepCopies = false;
        var screen = UiLoadScreen.Build();
        int counter = 10000;
        // Warm up: buffers grow to their steady size, every path runs once.
        for (int i = 0; i < 200; i++)
        {
            screen.Counter.SetText(counter++);
            host.Step();
        }
        host.Step(50);

        var changing = new double[rounds];
        var steady = new double[rounds];
        long changingBytes = 0, steadyBytes = 0;
        string baseline = "";
        for (int r = 0; r < rounds; r++)
        {
            bool changeFirst = r % 2 == 0;
            for (int side = 0; side < 2; side++)
            {
                bool change = (side == 0) == changeFirst;
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < frames; i++)
                {
                    if (change)
                    {
                        screen.Counter.SetText(counter++);
                    }
                    host.Step();
                }
                double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (change)
                {
                    changing[r] = seconds;
                    changingBytes += bytes;
                }
                else
                {
                    steady[r] = seconds;
                    steadyBytes += bytes;
                    baseline = BenchStats.Drawn(host.Render.LastList);
                }
            }
        }
        double changingMs = BenchStats.Median(changing) * 1000 / frames, steadyMs = BenchStats.Median(steady) * 1000 / frames;
        long total = (long)rounds * frames;
        Console.WriteLine($"ui frame benchmark: {screen.ElementCount} elements, {screen.Canvas.drawnGraphicCount} drawn, headless 1080x1920, median of {rounds} alternating blocks of {frames} frames per side");
        Console.WriteLine("  side                   ms/frame   bytes/frame");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  one counter changes    {changingMs,8:F4}   {changingBytes / (double)total,11:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  nothing changes        {steadyMs,8:F4}   {steadyBytes / (double)total,11:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio changing / steady {changingMs / steadyMs:F3}   (steady frame: {baseline})"));
        Text.ResetDefaultFont();
        return 0;
    }
}
