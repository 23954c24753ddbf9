using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Halvern.Match;
using Halvern.Match.Ammo;
using Raylib_cs;
using Texture = Engine.Rendering.Texture;

namespace Bench;

/// <summary>
/// The battlefield over the Gearworks arena with 100 animated, aiming and shooting units (50 a side, immortal so the
/// count stays) drawn through the engine, against a bare raylib loop drawing as many quads as the engine drew.
/// Alternating blocks, medians; prints the frame-time ratio and the bytes allocated per steady frame. Needs a display.
/// </summary>
internal static class BattlefieldBenchmark
{
    private const int Width = 540;
    private const int Height = 960;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 60;
        int warmUp = args.Length > 1 && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int w) && w > 0 ? w : 3000;
        const int rounds = 9;
        if (WindowBench.Open(Width, Height, "battlefield benchmark") is not { } host)
        {
            return 3;
        }
        using (host)
        {
            var content = NativeBridgeBenchmark.FindContentRoot();
            Halvern.StaticData.StaticData.dataPath = Path.Combine(content, "Data", "data", "game") + "/";
            Halvern.StaticData.StaticData.InitFromFile(2);
            var arena = ArenaScene.Build("gearworks", File.ReadAllText(Path.Combine(content, "Data", "data", "arenas", "gearworks.json")));
            // What the worker does before the first match: read, decode and pack the battlefield archives.
            long prepareStart = Stopwatch.GetTimestamp();
            var archives = BattlefieldArchives.FromFolders(Path.Combine(AppContext.BaseDirectory, "content"), Path.Combine(AppContext.BaseDirectory, "content-remote"));
            archives.Warm();
            double prepareMs = Stopwatch.GetElapsedTime(prepareStart).TotalMilliseconds;
            var source = BattlefieldContent.Install(archives);
            var skirmish = new GameObject("Skirmish").AddComponent<BattlefieldSkirmish>();
            skirmish.perSide = 50;
            skirmish.immortal = true;
            skirmish.Begin(arena.header.descs.OfType<MatchSceneEntityDesc>().ToList());
            // Warm up until the units stand and fire and the pools have grown to the fight's peak (about 50 s of
            // fight), so what is measured is the steady frame.
            WindowBench.RunEngine(host, warmUp);
            int quadCount = Math.Max(1, host.Render.LastList.VertexCount / 4);
            var atlas = new Texture(64, 64, "bench quad");
            atlas.Fill(new Engine.Mathematics.Color32(200, 200, 200, 255));
            var bare = WindowBench.Upload(atlas);
            var quads = BareQuads(quadCount);
            RunBare(bare, quads, 30);
            var (engineSeconds, bareSeconds, bytes) = WindowBench.Alternate(rounds, () => WindowBench.RunEngine(host, frames), () => RunBare(bare, quads, frames));
            double engineMs = engineSeconds * 1000 / frames, bareMs = bareSeconds * 1000 / frames;
            Console.WriteLine($"battlefield: {source.Shown<MatchEntityScene>()} units shown ({skirmish.perSide * 2} fighting), {source.Shown<MatchAmmoScene>()} shots in flight, {source.Served(MatchContentKind.Skill)} shots so far; bare raylib draws {quads.Length} quads");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  engine {engineMs:F3} ms   raylib {bareMs:F3} ms   ratio {engineMs / bareMs:F2}   engine bytes/frame {bytes / (double)(rounds * frames):F1}   batches {host.Render.LastList.BatchCount}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  archives: {archives.Count} read, decoded and packed into {archives.Pages} texture(s) in {prepareMs:F0} ms"));
            Raylib.UnloadTexture(bare);
            skirmish.End();
            BattlefieldContent.Uninstall();
            host.Close();
        }
        return 0;
    }

    private static Rectangle[] BareQuads(int n)
    {
        var random = new Random(7);
        var list = new Rectangle[n];
        for (int i = 0; i < n; i++)
        {
            list[i] = new Rectangle(random.Next(20, Width - 20), random.Next(20, Height - 20), 28, 28);
        }
        return list;
    }

    private static double RunBare(Texture2D texture, Rectangle[] quads, int frames)
    {
        var background = new Raylib_cs.Color(26, 31, 46, 255);
        var source = new Rectangle(0, 0, 64, 64);
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            foreach (var dest in quads)
            {
                Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
            }
            Raylib.EndDrawing();
        }
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }
}
