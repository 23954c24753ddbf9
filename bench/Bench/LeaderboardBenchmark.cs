/*
 * Measures what scrolling the leaderboard costs by timing blocks of headless frames. Run opens the
 * page, fills it with 100 entries and stops with exit code 1 unless those rows are in view.
 * BenchStats.AlternateBlocks then calls the local function Block for both sides, and Block steps
 * the host and returns elapsed seconds and allocated bytes. Both sides share one host and one
 * page, so a rest block holds whatever scroll position the block before it left.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Halvern.Desktop.Windows;
using Halvern;
using Halvern.UI.Lobby.Leaderbord;
using Halvern.UI.Presenter;
using Kestrune.UI.View;

namespace Bench;

/// <summary>
/// The leaderboard page presented headless with a ranking of 100 entries merged as the page's presenter merges it:
/// frames scrolling the list one row a frame against frames of the page at rest, in alternating blocks of one run.
/// Prints both frame times, their ratio and bytes allocated per frame on both sides (aim 0 at rest).
/// </summary>
internal static class LeaderboardBenchmark
{
    public static int Run(string[] args)
    {
        // Only plain digits are accepted: "0", "-5" or a number too large for int falls back to
        // 360 frames a block.
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 360;
        const int rounds = 15;
        using var host = new HeadlessHost(1080, 1920);
        host.Recorder.KeepCopies = false;
        var presenter = WindowPresentation.Present(host, nameof(LeaderboardView), out var data);
        var page = ((FakePresenter<LeaderboardView>)presenter).View!;
        for (int i = 0; i < 120 && !page.IsOpened; i++)
        {
            host.Step();
        }
        // Medals fall by 37 a rank, from 9000 to 5374. The merged player's 7000 lies between
        // Player 54 (7002) and Player 55 (6965), and brings the 99 entries to 100.
        var ranking = Enumerable.Range(0, 99).Select(i => new LeaderboardPlayer { name = "Player " + i.ToString(CultureInfo.InvariantCulture), medals = 9000 - (i * 37), level = 12 }).ToList();
        LeaderboardPresenter.MergePlayer(ranking, "Bench", 7000, 9);
        page.Leaderboard = [.. ranking];
        var list = page.list!;
        host.Step(30);
        if (list.MaxIndex != 100 || list.SeatedCount == 0 || list.list is null)
        {
            Console.Error.WriteLine($"leaderboard benchmark: the page holds {list.MaxIndex} rows with {list.SeatedCount} seated, not 100 rows in view");
            return 1;
        }
        int span = list.MaxIndex - list.ViewSize;
        var content = list.list;

        string restDrawn = "";

        (double Seconds, long Bytes) Block(bool scroll)
        {
            // The counter covers this thread only, so allocations on other threads do not show in
            // the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++)
            {
                if (scroll)
                {
                    // Down the whole list and back up, one row a frame.
                    int step = i % (2 * span);
                    // Folds the step into a triangle wave. With a span of 90, frames 0 to 90 give
                    // rows 0 to 90, frame 91 gives row 89 and frame 180 is back at row 0.
                    int row = step < span ? step : (2 * span) - step;
                    content.anchoredPosition = new System.Numerics.Vector2(content.anchoredPosition.X, row * list.cellSize);
                }
                host.Step();
            }
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            return (seconds, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        var (scrollSeconds, restSeconds, scrollBytes, restBytes) = BenchStats.AlternateBlocks(rounds, () => Block(true), () =>
        {
            var block = Block(false);
            // Read after Block has returned, so building this text adds neither time nor bytes to
            // the measured block.
            restDrawn = BenchStats.Drawn(host.Render.LastList);
            return block;
        });
        double scrollMs = scrollSeconds * 1000 / frames;
        double restMs = restSeconds * 1000 / frames;
        // Bytes are divided by the frames of all rounds, 15 * 360 = 5400 by default, while the
        // seconds above are divided by one block's frames.
        long total = (long)rounds * frames;
        if (list.WidgetAt(0) is null && list.SeatedCount == 0)
        {
            Console.Error.WriteLine("leaderboard benchmark: no row stayed seated while scrolling");
            return 1;
        }
        Console.WriteLine($"leaderboard benchmark: the leaderboard page with 100 entries, headless 1080x1920, median of {rounds} alternating blocks of {frames} frames");
        Console.WriteLine("  side                       ms/frame   bytes/frame");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  scrolling one row a frame  {scrollMs,8:F4}   {scrollBytes / (double)total,11:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  at rest                    {restMs,8:F4}   {restBytes / (double)total,11:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio scrolling / at rest  {scrollMs / restMs:F3}   (at rest: {restDrawn})"));
        presenter.Dispose();
        data.Dispose();
        return 0;
    }
}
