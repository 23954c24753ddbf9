/*
 * Compares the frame cost of a long and a short scrolling list that share one headless host. Build
 * makes each list under its own root, Show leaves just one root active, and Frame scrolls that
 * list, bumps its two counters and steps the host. Run times the two in alternating blocks, then
 * uses Time for the extra cases: both lists standing still, and the long one with culling off.
 * Scroll position and direction live in each Side, so a list carries on from where its last block
 * stopped.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Halvern.Desktop.Windows;
using Kestrune.UI;
using Rect = Engine.Mathematics.Rect;

namespace Bench;

/// <summary>
/// A culled list of 1,000 rows against the same list of 20 rows, run headless in one host, each scrolled a step each
/// frame while a collector and a limited collector count, in alternating blocks so both meet the same machine state.
/// Culling should make the long list cost about what the short one does, scrolling or standing still, and the frames
/// allocate nothing.
/// </summary>
internal static class WidgetsBenchmark
{
    /// <summary>
    /// One list under test with its counters and its scroll state, which only Frame changes.
    /// </summary>
    private sealed class Side
    {
        public required GameObject Root;
        public required ScrollRect List;
        public required Collector Counter;
        public required LimitedCollector Limited;
        public required int Rows;
        /// <summary>
        /// Normalized scroll position, kept within 0 to 1; it starts at 1 and first moves towards
        /// 0.
        /// </summary>
        public float position = 1f;
        public float direction = -1f;
        /// <summary>
        /// Normalized distance per frame; 0 means not worked out yet, and the first Frame fills it
        /// in.
        /// </summary>
        public float step;
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 200;
        const int rounds = 15;
        Text.defaultFont = new BlockFont();
        using var host = new HeadlessHost(1080, 1920);
        host.Recorder.KeepCopies = false;
        var longList = Build("long", 1000);
        var shortList = Build("short", 20);
        var sides = new[] { longList, shortList };
        void Warm(Side s)
        {
            Show(s, sides);
            for (int i = 0; i < 300; i++)
            {
                Frame(host, s);
            }
        }
        // Both lists go through the same warm-up, so code reached by only one of them is also
        // compiled before the timing.
        BenchStats.WarmUntilCompiled(() => Warm(longList), () => Warm(shortList));

        var seconds = new double[2][];
        var bytes = new long[2];
        string shortDrawn = "";
        seconds[0] = new double[rounds];
        seconds[1] = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            for (int k = 0; k < 2; k++)
            {
                // Picks the list for this half of the round: in even rounds 0 then 1 (long first),
                // in odd rounds 1 then 0.
                int index = (r % 2 == 0) == (k == 0) ? 0 : 1;
                var side = sides[index];
                Show(side, sides);
                // One untimed frame after the switch, so that work caused by activating the list
                // stays out of the block.
                Frame(host, side);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < frames; i++)
                {
                    Frame(host, side);
                }
                seconds[index][r] = Stopwatch.GetElapsedTime(start).TotalSeconds;
                // Summed over the rounds and divided by rounds * frames when printed, unlike the
                // times, which are reduced to a median.
                bytes[index] += GC.GetAllocatedBytesForCurrentThread() - before;
                if (side == shortList)
                {
                    shortDrawn = BenchStats.Drawn(host.Render.LastList);
                }
            }
        }
        double longMs = BenchStats.Median(seconds[0]) * 1000 / frames, shortMs = BenchStats.Median(seconds[1]) * 1000 / frames;
        // Standing still, both lists, and the long one scrolling with culling off.
        Show(shortList, sides);
        // Only steps the host: neither the scroll position nor the counters are touched. This and
        // the next two cases run one after the other, not in alternation.
        double shortStill = Time(host, frames, rounds, () => host.Step(), out _);
        Show(longList, sides);
        double still = Time(host, frames, rounds, () => host.Step(), out long stillBytes);
        // The culler sits on the same object as the scroll rect; the list must have been built
        // with one, or the next line fails.
        var culler = longList.List.GetComponent<Kestrune.UI.Culling.ScrollRectCuller>()!;
        culler.DisableCulling();
        double unculled = Time(host, frames, rounds, () => Frame(host, longList), out _);
        // Turned back on so the list is left as it was built.
        culler.EnableCulling();
        long total = (long)rounds * frames;
        Console.WriteLine($"widgets benchmark: a culled list scrolled a step each frame while two collectors count, headless 1080x1920, median of {rounds} alternating blocks of {frames} frames per side");
        Console.WriteLine("  side                      ms/frame   bytes/frame");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  1,000 rows (culled)       {longMs,8:F4}   {bytes[0] / (double)total,11:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  20 rows                   {shortMs,8:F4}   {bytes[1] / (double)total,11:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio 1,000 / 20 rows     {longMs / shortMs:F3}   (20 rows: {shortDrawn})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  standing still: 1,000 rows {still:F4} ms/frame ({stillBytes / (double)total:F1} bytes/frame), 20 rows {shortStill:F4} ms/frame, ratio {still / shortStill:F3}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  for comparison, 1,000 rows scrolling with culling off {unculled:F4} ms/frame"));
        Text.ResetDefaultFont();
        return 0;
    }

    /// <summary>
    /// Runs the given frame in blocks and returns the median in milliseconds per frame, while bytes
    /// is the total over all rounds, left for the caller to divide. The array is allocated before
    /// the first byte reading and the median taken after the last, so neither is counted.
    /// </summary>
    private static double Time(HeadlessHost host, int frames, int rounds, Action frame, out long bytes)
    {
        var blocks = new double[rounds];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int r = 0; r < rounds; r++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                frame();
            }
            blocks[r] = Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return BenchStats.Median(blocks) * 1000 / frames;
    }

    /// <summary>
    /// Each list gets a root and canvas of its own, so that Show can switch it on or off together
    /// with its counters.
    /// </summary>
    private static Side Build(string name, int rows)
    {
        var root = new GameObject(name, rectTransform: true);
        root.AddComponent<Canvas>();
        var (list, _) = WidgetSampleLayout.CulledList(root.transform, new Rect(0.05f, 0.3f, 0.9f, 0.4f), rows, WidgetSampleLayout.RowHeight);
        var counterText = WindowRootText(root.transform, "Counter");
        var counter = counterText.gameObject.AddComponent<Collector>();
        counter.amountTxt = counterText;
        var limitedText = WindowRootText(root.transform, "Limited");
        var limited = limitedText.gameObject.AddComponent<LimitedCollector>();
        limited.amountTxt = limitedText;
        // Frame passes values from 0 to 999, so the count stays below this limit.
        limited.limit = 1000;
        limited.displayLimit = true;
        return new Side { Root = root, List = list, Counter = counter, Limited = limited, Rows = rows };
    }

    private static Text WindowRootText(Transform parent, string name)
    {
        // Created with a RectTransform from the start, which the cast below relies on when it sets
        // the size.
        var go = new GameObject(name, rectTransform: true);
        go.transform.SetParent(parent, false);
        var text = go.AddComponent<Text>();
        ((RectTransform)go.transform).sizeDelta = new System.Numerics.Vector2(400, 80);
        text.fontSize = 48;
        return text;
    }

    /// <summary>
    /// Must come before a list is timed: with both roots active, each step would pay for both
    /// lists.
    /// </summary>
    private static void Show(Side side, Side[] all)
    {
        foreach (var s in all)
        {
            s.Root.SetActive(s == side);
        }
    }

    /// <summary>One frame: the list moves 20 canvas units, ping-ponging between its ends; both counters count.</summary>
    private static void Frame(HeadlessHost host, Side side)
    {
        // Worked out once, on the list's first frame; a later change of its height or row count
        // would not be picked up.
        if (side.step == 0)
        {
            float scrollable = (side.Rows * WidgetSampleLayout.RowHeight) - ((RectTransform)side.List.transform).rect.height;
            // Turns 20 units into a share of the scrollable length: with 2,000 units to scroll the
            // step is 0.01, so 100 frames run end to end. If the rows fit without scrolling, 0.05
            // keeps the position moving and avoids dividing by zero.
            side.step = scrollable > 0 ? 20f / scrollable : 0.05f;
        }
        side.position += side.direction * side.step;
        if (side.position <= 0 || side.position >= 1)
        {
            // Clamped before turning, so the next step leads back inside and the direction does
            // not flip twice. From 0.005 with a step of 0.01, the position becomes -0.005, is set
            // to 0, and the next frame gives 0.01.
            side.position = Math.Clamp(side.position, 0, 1);
            side.direction = -side.direction;
        }
        side.List.verticalNormalizedPosition = side.position;
        side.Counter.Collect(3);
        // Wraps around, 998, 999, 0, so the counter gets a new value each frame however long the
        // run is.
        side.Limited.SetValue((side.Limited.GetValue() + 1) % 1000);
        // Stepped last, so this frame handles the scroll and both counter changes made above.
        host.Step();
    }
}
