using System.Diagnostics;
using System.Globalization;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Hosting;
using Engine.UI;
using Halvern.UI.Chest;
using Registry = Halvern.StaticData.StaticData;

namespace Bench;

/// <summary>
/// The chest-opening popup, headless at 1080x1920: a frame with 20 dealt cards flying out of the opened chest against
/// a frame of the same popup with the 20 cards at rest on the table, in alternating blocks; and the bytes a frame of
/// each allocates (aim: 0).
/// </summary>
internal static class ChestOpenBenchmark
{
    private const int Cards = 20;
    private const int Frames = 20;

    public static int Run(string[] args)
    {
        int blocks = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int b) && b > 0 ? b : 9;
        Text.defaultFont = new BlockFont();
        using var host = new HeadlessHost(1080, 1920);
        host.Recorder.KeepCopies = false;
        Registry.dataPath = Path.Combine(StaticDataBenchmark.FindContentRoot(), "Data", "data", "game") + "/";
        Registry.InitFromFile(2);
        var ids = Registry.Cards.ToArray();

        var scene = SceneManager.GetActiveScene();
        // As the scene system builds layouts: every object exists before any wakes.
        using (host.Lifecycle.SuspendCreation())
        {
            PopupChestOpenLayout.Build(scene);
        }
        var window = scene.GetRootGameObjects().Select(g => g.GetComponent<PopupChestOpen>()).First(w => w is not null)!;
        window.cardDelay = 0.0001f;
        host.Step();
        window.UseChest(ChestTemplate.Build("chest05", new Color(0.886f, 0.71f, 0.235f, 1f), "G").GetComponent<ChestWidget>()!);
        window.RewardItems = Enumerable.Range(0, Cards).Select(i => new UIRewardItem { id = ids[i % ids.Length], amount = 5 + i, possessAmount = 3, nextUpgrade = 10 }).ToArray();
        window.Open();
        host.Step(200);

        var flying = new double[blocks];
        var rest = new double[blocks];
        double flyingBytes = 0, restBytes = 0;
        string restDrawn = "";
        for (int r = 0; r < blocks; r++)
        {
            // A new deal: the lid opens again, then the cards leave the chest together and fly for the first half of their clip.
            window.OpenChest();
            for (int f = 0; f < 120 && window.CurrentState is not PopupChestOpen.FlipState; f++)
            {
                host.Step();
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.Step(Frames);
            flying[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / Frames;
            flyingBytes = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)Frames;

            host.Step(40);
            bytes = GC.GetAllocatedBytesForCurrentThread();
            start = Stopwatch.GetTimestamp();
            host.Step(Frames);
            rest[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / Frames;
            restBytes = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)Frames;
            restDrawn = BenchStats.Drawn(host.Render.LastList);
        }

        if (window.Cards.Count != Cards || window.Cards.Any(c => c is null))
        {
            Console.Error.WriteLine($"chest-open benchmark: the popup dealt {window.Cards.Count(c => c is not null)} cards, not {Cards} ({window.CurrentState?.GetType().Name})");
            return 1;
        }
        double flyMs = BenchStats.Median(flying), restMs = BenchStats.Median(rest);
        Console.WriteLine($"chest-open benchmark: headless 1080x1920, {Cards} cards, median of {blocks} alternating blocks of {Frames} frames");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame with {Cards} cards flying out of the chest   {flyMs,9:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame of the same popup at rest             {restMs,9:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio flying / rest                         {flyMs / restMs,9:F2}   (at rest: {restDrawn})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bytes allocated per frame: flying {flyingBytes:F1}, at rest {restBytes:F1}"));
        Text.ResetDefaultFont();
        return 0;
    }
}
