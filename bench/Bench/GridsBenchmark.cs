using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Halvern.Desktop;
using Kestrune.Grid;

namespace Bench;

/// <summary>
/// The arena scene of <c>--scene grids</c> (world grid, the human's area overlay with its ribbon, units casting
/// shadows, a baked row of swaying trees), headless at 540 × 960: frames that rebuild the overlay every frame, as when
/// a dragged card changes the open areas, against the same frames with a static overlay. Alternating blocks, medians;
/// prints microseconds and bytes per rebuild, the frame-time ratio, and the bytes the static frames allocate (0 expected).
/// </summary>
internal static class GridsBenchmark
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 120;
        const int rounds = 9;
        using var host = new HeadlessHost(540, 960);
        GridsScene.Build(host);
        var overlay = GameObject.Find("HumanAreas")!.GetComponent<AreaToMesh>()!;
        var grid = GameObject.FindWithTag("WorldGrid")!.GetComponent<SimpleGrid>()!;
        var human = overlay.areas!;
        // A fallen tower opens the pocket in front of it: the overlay alternates between the two sets of areas.
        var opened = human.Append(GridsScene.Area(grid, "A1", 19, 28, 0, 8)).ToArray();
        host.Step(60);

        long rebuildTicks = 0, rebuildBytes = 0, rebuilds = 0, staticBytes = 0;
        double StaticBlock()
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step(frames);
            long ticks = Stopwatch.GetTimestamp() - start;
            staticBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            return (double)ticks / Stopwatch.Frequency / frames;
        }
        double RebuildBlock()
        {
            var clock = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                overlay.areas = i % 2 == 0 ? opened : human;
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                overlay.ConstructMesh();
                rebuildTicks += Stopwatch.GetTimestamp() - start;
                rebuildBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                rebuilds++;
                host.Step();
            }
            return clock.Elapsed.TotalSeconds / frames;
        }
        StaticBlock();
        RebuildBlock();
        rebuildTicks = rebuildBytes = rebuilds = staticBytes = 0;

        var staticTimes = new double[rounds];
        var rebuildTimes = new double[rounds];
        string staticDrawn = "";
        for (int r = 0; r < rounds; r++)
        {
            if (r % 2 == 1)
            {
                rebuildTimes[r] = RebuildBlock();
            }
            staticTimes[r] = StaticBlock();
            staticDrawn = BenchStats.Drawn(host.Render.LastList);
            if (r % 2 == 0)
            {
                rebuildTimes[r] = RebuildBlock();
            }
        }
        double staticFrame = BenchStats.Median(staticTimes);
        double rebuildFrame = BenchStats.Median(rebuildTimes);
        double perRebuildMicros = rebuildTicks * 1e6 / Stopwatch.Frequency / rebuilds;
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"grids: {rounds} blocks of {frames} frames a side, 540x960 headless, {overlay.outlines.Count} outline(s) last built"));
        Console.WriteLine(string.Create(inv, $"  static overlay : {staticFrame * 1e6:F1} us a frame, {staticBytes} bytes in {rounds * frames} frames (shadows redrawn, trees swaying)"));
        Console.WriteLine(string.Create(inv, $"  rebuilt overlay: {rebuildFrame * 1e6:F1} us a frame; a rebuild {perRebuildMicros:F1} us and {rebuildBytes / rebuilds} bytes"));
        Console.WriteLine(string.Create(inv, $"  frame-time ratio rebuilt / static: {rebuildFrame / staticFrame:F2}   (static frame: {staticDrawn})"));
        if (staticBytes != 0)
        {
            Console.WriteLine("  FAIL: the static frames allocate");
            return 1;
        }
        return 0;
    }
}
