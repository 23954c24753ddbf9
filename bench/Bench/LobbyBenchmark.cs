using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Halvern.Desktop.Windows;
using Halvern.UI.Lobby;
using Kestrune.UI.View;

namespace Bench;

/// <summary>
/// The lobby presented headless over a sample player (five pages, both bars): frames of a scripted swipe from the
/// battle page to the next and back against frames of the lobby at rest, in alternating blocks of one run. Prints both
/// frame times, their ratio (aim 1.5 or less) and bytes allocated per frame on both sides (aim 0), without the bytes
/// of the scripted input's own queued frames, which are printed apart.
/// </summary>
internal static class LobbyBenchmark
{
    private const int SwipeFrames = 4;
    private const int SettleFrames = 56;

    public static int Run(string[] args)
    {
        int cycles = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int c) && c > 0 ? c : 4;
        const int rounds = 15;
        using var host = new HeadlessHost(1080, 1920);
        host.Recorder.KeepCopies = false;
        var presenter = WindowPresentation.Present(host, nameof(LobbyWindow), out var data);
        var lobby = ((FakePresenter<LobbyWindow>)presenter).View!;
        presenter.Present();
        for (int i = 0; i < 120 && !(lobby.IsOpened && lobby.scrollpages!.IsLaidOut); i++)
        {
            host.Step();
        }
        host.Step(30);
        var pager = lobby.scrollpages!;
        if (!pager.IsLaidOut || pager.CurrentScreen() != 2)
        {
            Console.Error.WriteLine("lobby benchmark: the lobby did not come to rest on the battle page");
            return 1;
        }
        var centre = new Vector2(host.Screen.width / 2f, host.Screen.height / 2f);
        var left = centre - new Vector2(300, 0);
        var right = centre + new Vector2(300, 0);
        int frames = cycles * 2 * (SwipeFrames + 2 + SettleFrames);

        // The scripted input's queued frames are the harness's, not the lobby's: their bytes are counted apart.
        long scriptBytes = 0;

        void Drag(Vector2 from, Vector2 to)
        {
            long queued = GC.GetAllocatedBytesForCurrentThread();
            host.Script.Drag(from, to, SwipeFrames);
            scriptBytes += GC.GetAllocatedBytesForCurrentThread() - queued;
        }

        string restDrawn = "";

        (double Seconds, long Bytes) Block(bool swipe)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long script = scriptBytes;
            long start = Stopwatch.GetTimestamp();
            if (swipe)
            {
                for (int i = 0; i < cycles; i++)
                {
                    Drag(right, left);
                    host.Step(SwipeFrames + 2 + SettleFrames);
                    Drag(left, right);
                    host.Step(SwipeFrames + 2 + SettleFrames);
                }
            }
            else
            {
                host.Step(frames);
            }
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            return (seconds, GC.GetAllocatedBytesForCurrentThread() - before - (scriptBytes - script));
        }

        // The warm-up blocks' scripted frames are not the timed rounds'.
        var (swipeSeconds, restSeconds, swipeBytes, restBytes) = BenchStats.AlternateBlocks(rounds, () => Block(true), () =>
        {
            var block = Block(false);
            restDrawn = BenchStats.Drawn(host.Render.LastList);
            return block;
        }, afterWarmUp: () => scriptBytes = 0);
        if (pager.CurrentScreen() != 2)
        {
            Console.Error.WriteLine($"lobby benchmark: the swipes ended on page {pager.CurrentScreen()}, not the battle page");
            return 1;
        }
        double swipeMs = swipeSeconds * 1000 / frames;
        double restMs = restSeconds * 1000 / frames;
        long total = (long)rounds * frames;
        Console.WriteLine($"lobby benchmark: the lobby over a sample player, headless 1080x1920, median of {rounds} alternating blocks of {frames} frames ({cycles} swipes from page 2 to 3 and back per block)");
        Console.WriteLine("  side                       ms/frame   bytes/frame");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  swiping 2 -> 3 -> 2        {swipeMs,8:F4}   {swipeBytes / (double)total,11:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  at rest                    {restMs,8:F4}   {restBytes / (double)total,11:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio swiping / at rest    {swipeMs / restMs:F3}   (at rest: {restDrawn})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  (the scripted input's queued frames, not counted above: {scriptBytes / (double)total:F1} bytes/frame)"));
        presenter.Dispose();
        data.Dispose();
        return 0;
    }
}
