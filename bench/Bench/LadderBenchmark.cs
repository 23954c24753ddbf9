using System.Diagnostics;
using System.Globalization;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Halvern.Windows;
using Registry = Halvern.StaticData.StaticData;

namespace Bench;

/// <summary>
/// The league ladder, headless at 1080x1920, with every league of the game data: a frame while the list scrolls
/// against a frame of the same ladder at rest, in alternating blocks; the bytes a frame allocates in each; and the
/// rows a second fill of the same leagues makes (aim: none, every row comes back from its pool).
/// </summary>
internal static class LadderBenchmark
{
    private const int Frames = 120;

    public static int Run(string[] args)
    {
        int blocks = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int b) && b > 0 ? b : 9;
        Text.defaultFont = new BlockFont();
        using var host = new HeadlessHost(1080, 1920);
        host.Recorder.KeepCopies = false;
        Registry.dataPath = Path.Combine(StaticDataBenchmark.FindContentRoot(), "Data", "data", "game") + "/";
        Registry.InitFromFile(2);
        var renderer = CardRendererTemplate.Build().GetComponent<CardRenderer>()!;
        renderer.cardView!.cardMap = new CardMap { rarityFrameColors = [new(0.4f, 0.5f, 0.6f, 1f), new(0.9f, 0.5f, 0.1f, 1f), new(0.6f, 0.3f, 0.8f, 1f), new(0.8f, 0.2f, 0.2f, 1f), new(0.9f, 0.8f, 0.2f, 1f)] };

        var scene = SceneManager.GetActiveScene();
        // As the scene system builds layouts: every object exists before any wakes.
        using (host.Lifecycle.SuspendCreation())
        {
            PopupLeagueInfoLayout.Build(scene);
        }
        var window = scene.GetRootGameObjects().Select(g => g.GetComponent<PopupLeagueInfo>()).First(w => w is not null)!;
        host.Step();
        var leagues = Halvern.UI.Presenter.LeagueInfoPresenter.GetSortedLeagues(null, null);
        window.Leagues = leagues;
        window.Open();
        host.Step(60);
        var made = Rows(window);
        window.Leagues = leagues;
        host.Step(2);
        var madeAgain = Rows(window) - made;

        var scroll = window.scroll!;
        var moving = new double[blocks];
        var rest = new double[blocks];
        string restDrawn = "";
        double movingBytes = 0, restBytes = 0;
        int frame = 0;
        for (int r = 0; r < blocks; r++)
        {
            for (int k = 0; k < 2; k++)
            {
                bool scrollFirst = r % 2 == 0;
                bool scrolling = scrollFirst == (k == 0);
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                for (int f = 0; f < Frames; f++)
                {
                    if (scrolling)
                    {
                        // Down and up the whole list, as a finger would over a couple of seconds.
                        scroll.verticalNormalizedPosition = 0.5f + (0.5f * MathF.Sin(frame++ * 0.05f));
                    }
                    host.Step();
                }
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / Frames;
                double perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)Frames;
                if (scrolling)
                {
                    moving[r] = ms;
                    movingBytes = perFrame;
                }
                else
                {
                    rest[r] = ms;
                    restBytes = perFrame;
                    restDrawn = BenchStats.Drawn(host.Render.LastList);
                }
            }
        }

        double movingMs = BenchStats.Median(moving), restMs = BenchStats.Median(rest);
        Console.WriteLine($"ladder benchmark: headless 1080x1920, {leagues.Length} ladder rows ({window.ActiveWidgets.Count} shown), median of {blocks} alternating blocks of {Frames} frames");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame while the ladder scrolls     {movingMs,9:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame of the same ladder at rest   {restMs,9:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio scrolling / rest             {movingMs / restMs,9:F2}   (at rest: {restDrawn})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bytes allocated per frame: scrolling {movingBytes:F1}, at rest {restBytes:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  rows and tiles made by a second fill of the same leagues: {madeAgain} (first fill: {made})"));
        CardRenderer.Clear();
        Text.ResetDefaultFont();
        return madeAgain == 0 ? 0 : 1;
    }

    /// <summary>Every row, tile and division object the ladder holds, shown or pooled.</summary>
    private static int Rows(PopupLeagueInfo window) =>
        window.GetComponentsInChildren<LeagueWidget>(true).Length + window.GetComponentsInChildren<SeasonWidget>(true).Length
        + window.GetComponentsInChildren<LeagueCardWidget>(true).Length + window.GetComponentsInChildren<DivisionWidget>(true).Length;
}
