using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Halvern.Match;
using Halvern.UI.Match;

namespace Bench;

/// <summary>
/// The Gearworks battlefield (its drawn ground and markup, through its own camera) with the head-up display (hand,
/// energy bar, clock) and 30 unit bars over it, against the same battlefield drawn with the display and bars hidden,
/// run headless in alternating blocks. The display side changes the energy and the clock every frame. Prints both
/// frame times, the display's own cost (their difference), what each side drew and the bytes allocated per frame on
/// each side (the aim is 0).
/// </summary>
internal static class MatchHudBenchmark
{
    public const int Bars = 30;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 200;
        const int rounds = 15;
        Text.defaultFont = new BlockFont();
        using var host = new HeadlessHost(1080, 1920);
        host.Recorder.KeepCopies = false;
        var content = NativeBridgeBenchmark.FindContentRoot();
        var archives = BattlefieldArchives.FromFolders(Path.Combine(AppContext.BaseDirectory, "content"), Path.Combine(AppContext.BaseDirectory, "content-remote"));
        // The worker reads and decodes every battlefield archive; let it finish, or it runs beside the timed frames.
        SpinWait.SpinUntil(() => archives.IsPrepared, TimeSpan.FromMinutes(2));
        string arenaFile = File.ReadAllText(Path.Combine(content, "Data", "data", "arenas", "gearworks.json"));
        host.Scenes.Register("arena", _ => ArenaScene.Build("gearworks", arenaFile, archives.Ground("gearworks")));
        host.Scenes.Register("hud", MatchWindowLayout.Build);
        host.Scenes.Register("units", MatchUnitsViewLayout.Build);
        host.Scenes.LoadScene("arena");
        host.Scenes.LoadScene("hud", Engine.Scenes.LoadSceneMode.Additive);
        host.Scenes.LoadScene("units", Engine.Scenes.LoadSceneMode.Additive);
        host.Step(3);
        var window = GameObject.FindObjectOfType<MatchWindow>(includeInactive: true)!;
        var units = GameObject.FindObjectOfType<MatchUnitsView>(includeInactive: true)!;
        window.gameObject.SetActive(true);
        units.gameObject.SetActive(true);
        host.Step();
        var cards = new MatchCardData?[5];
        for (int i = 0; i < cards.Length; i++)
        {
            cards[i] = new MatchCardData { assetId = "card" + i, commandPoints = 2 + i };
        }
        window.CardsData = cards;
        for (int i = 0; i < Bars; i++)
        {
            var entity = new MatchEntity
            {
                data = new MatchEntityData(default(DllMatchEntityData)) { assetId = "unit", level = (uint)(i % 12) },
                attr = new MatchEntityAttributes { maxhealth = 1200, health = 300 + 30 * i },
                pos = new System.Numerics.Vector2(-8f + i % 6 * 3f, -14f + i / 6 * 6f),
                player = new MatchPlayer(),
            };
            entity.player.data.isHuman = i % 2 == 0;
            units.ShowUnit(entity);
        }

        double energy = 0, clock = 180;
        void Frame(bool hud)
        {
            if (hud)
            {
                energy = (energy + 0.05) % 10;
                clock -= 1.0 / 6;
                if (clock < 0)
                {
                    clock = 180;
                }
                window.CommandPoints = (float)energy;
                window.MatchTime = clock;
            }
            host.Step();
        }

        void Show(bool on)
        {
            window.gameObject.SetActive(on);
            units.gameObject.SetActive(on);
        }

        // One whole turn of the clock (1080 frames): the final count-down's first showing builds its text once
        // (about 1.4 KB); a steady frame is measured after it.
        for (int i = 0; i < 1200; i++)
        {
            Frame(true);
        }
        // Then until the JIT has settled on both sides: the first blocks otherwise time tier-0 code.
        BenchStats.WarmUntilCompiled(
            () =>
            {
                Show(true);
                for (int i = 0; i < 50; i++)
                {
                    Frame(true);
                }
            },
            () =>
            {
                Show(false);
                host.Step(50);
            });

        var with = new double[rounds];
        var without = new double[rounds];
        long withBytes = 0, withoutBytes = 0;
        string withoutDrawn = "", withDrawn = "";
        for (int r = 0; r < rounds; r++)
        {
            for (int side = 0; side < 2; side++)
            {
                bool hud = (side == 0) == (r % 2 == 0);
                Show(hud);
                host.Step(2);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < frames; i++)
                {
                    Frame(hud);
                }
                double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (hud)
                {
                    with[r] = seconds;
                    withBytes += bytes;
                    withDrawn = BenchStats.Drawn(host.Render.LastList);
                }
                else
                {
                    without[r] = seconds;
                    withoutBytes += bytes;
                    withoutDrawn = BenchStats.Drawn(host.Render.LastList);
                }
            }
        }
        double withMs = BenchStats.Median(with) * 1000 / frames, withoutMs = BenchStats.Median(without) * 1000 / frames;
        long total = (long)rounds * frames;
        Console.WriteLine($"match hud benchmark: Gearworks battlefield, head-up display and {units.BarCount} unit bars, headless 1080x1920, median of {rounds} alternating blocks of {frames} frames per side");
        Console.WriteLine("  side                                  ms/frame   bytes/frame");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  with display (energy, clock change)   {withMs,8:F4}   {withBytes / (double)total,11:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  battlefield alone                     {withoutMs,8:F4}   {withoutBytes / (double)total,11:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  display's own cost {withMs - withoutMs:F4} ms a frame   ratio with / without {withMs / withoutMs:F3}"));
        Console.WriteLine($"  drawn: with display {withDrawn}; battlefield alone {withoutDrawn}");
        Text.ResetDefaultFont();
        return 0;
    }
}
