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
/// count stays) drawn through the engine, against a bare raylib loop drawing the engine's own last frame again: each
/// of its quads with the same texture, source and screen rectangles and colour, in the same order. The engine's frame
/// is the match update and the drawing; the update alone is timed apart (frames that draw nothing), so the ratio
/// compares drawing with drawing. Alternating blocks, medians; prints the ratio, the bytes allocated per steady frame
/// and the batches. Needs a display.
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
            // What the worker does before the first match: read, decode and pack the battlefield archives.
            long prepareStart = Stopwatch.GetTimestamp();
            var archives = BattlefieldArchives.FromFolders(Path.Combine(AppContext.BaseDirectory, "content"), Path.Combine(AppContext.BaseDirectory, "content-remote"));
            archives.Warm();
            double prepareMs = Stopwatch.GetElapsedTime(prepareStart).TotalMilliseconds;
            // The arena's drawn ground under the fight, as a match shows it.
            var arena = ArenaScene.Build("gearworks", File.ReadAllText(Path.Combine(content, "Data", "data", "arenas", "gearworks.json")), archives.Ground("gearworks"));
            var source = BattlefieldContent.Install(archives);
            var skirmish = new GameObject("Skirmish").AddComponent<BattlefieldSkirmish>();
            skirmish.perSide = 50;
            skirmish.immortal = true;
            skirmish.Begin(arena.header.descs.OfType<MatchSceneEntityDesc>().ToList());
            // Warm up until the units stand and fire and the pools have grown to the fight's peak, so what is measured
            // is the steady frame. The fight runs on the clock, so a count of quick frames alone can end it early: it
            // also runs 50 s of fight.
            long warmStart = Stopwatch.GetTimestamp();
            WindowBench.RunEngine(host, warmUp);
            while (Stopwatch.GetElapsedTime(warmStart).TotalSeconds < 50)
            {
                WindowBench.RunEngine(host, 600);
            }
            var (quads, uploaded) = Replay(host.Render.LastList);
            int batches = host.Render.LastList.BatchCount;
            if (args.Contains("--batches"))
            {
                foreach (var b in host.Render.LastList.Batches)
                {
                    Console.WriteLine($"  batch {(b.texture ?? b.material?.mainTexture)?.Name} material {b.material?.name} shader {b.material?.shader?.name} properties {(b.properties is null ? "none" : "set")} indices {b.indexCount}");
                }
            }
            RunBare(quads, 30);
            var (engineSeconds, bareSeconds, bytes) = WindowBench.Alternate(rounds, () => WindowBench.RunEngine(host, frames), () => RunBare(quads, frames));
            // The update: engine frames with the cameras off (which still clear and show the window) less the bare
            // loop's empty frames (which do just that).
            var (blankSeconds, emptySeconds, _) = WindowBench.Alternate(rounds, () => WithoutCameras(host, frames), () => RunBare([], frames));
            double updateMs = Math.Max(0, (blankSeconds - emptySeconds) * 1000 / frames);
            double engineMs = engineSeconds * 1000 / frames, bareMs = bareSeconds * 1000 / frames, drawMs = Math.Max(0, engineMs - updateMs);
            Console.WriteLine($"battlefield: {source.Shown<MatchEntityScene>()} units shown ({skirmish.perSide * 2} fighting), {source.Shown<MatchAmmoScene>()} shots in flight, {source.Served(MatchContentKind.Skill)} shots so far; bare raylib draws the engine's {quads.Length} quads of {uploaded.Count} textures");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  engine frame {engineMs:F3} ms (update {updateMs:F3}, drawing {drawMs:F3})   raylib {bareMs:F3} ms   ratio drawing / raylib {drawMs / bareMs:F2} (whole frame {engineMs / bareMs:F2})   engine bytes/frame {bytes / (double)(rounds * frames):F1}   batches {batches}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  archives: {archives.Count} read, decoded and packed into {archives.Pages} texture(s) in {prepareMs:F0} ms"));
            foreach (var t in uploaded.Values)
            {
                Raylib.UnloadTexture(t);
            }
            skirmish.End();
            BattlefieldContent.Uninstall();
            host.Close();
        }
        return 0;
    }

    private readonly record struct BareQuad(Texture2D Texture, Rectangle Source, Rectangle Dest, Raylib_cs.Color Color);

    /// <summary>The quads of a drawn list as bare raylib draws: each texture uploaded once, rectangles and colours as the engine drew them.</summary>
    private static (BareQuad[] Quads, Dictionary<Texture, Texture2D> Uploaded) Replay(Engine.Rendering.RenderList list)
    {
        var uploaded = new Dictionary<Texture, Texture2D>();
        var quads = new List<BareQuad>();
        var vertices = list.Vertices;
        var indices = list.Indices;
        foreach (var batch in list.Batches)
        {
            if ((batch.texture ?? batch.material?.mainTexture) is not { } texture || texture is Engine.Rendering.RenderTexture)
            {
                continue;
            }
            if (!uploaded.TryGetValue(texture, out var bare))
            {
                bare = WindowBench.Upload(texture);
                uploaded[texture] = bare;
            }
            int end = batch.firstIndex + batch.indexCount;
            for (int i = batch.firstIndex; i + 2 < end; i += 6)
            {
                int b = indices[i];
                if (!(i + 5 < end && indices[i + 1] == b + 1 && indices[i + 2] == b + 2 && indices[i + 3] == b + 2 && indices[i + 4] == b + 3 && indices[i + 5] == b))
                {
                    // Meshes other than quads (ground, outlines) are not replayed.
                    i -= 3;
                    continue;
                }
                var (minX, maxX, minY, maxY) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
                var (uAtMinX, uAtMaxX, vAtMinY, vAtMaxY) = (0f, 0f, 0f, 0f);
                float minU = float.MaxValue, maxU = float.MinValue, minV = float.MaxValue, maxV = float.MinValue;
                for (int k = 0; k < 4; k++)
                {
                    var v = vertices[b + k];
                    if (v.position.X < minX) { minX = v.position.X; uAtMinX = v.uv0.X; }
                    if (v.position.X > maxX) { maxX = v.position.X; uAtMaxX = v.uv0.X; }
                    if (v.position.Y < minY) { minY = v.position.Y; vAtMinY = v.uv0.Y; }
                    if (v.position.Y > maxY) { maxY = v.position.Y; vAtMaxY = v.uv0.Y; }
                    (minU, maxU, minV, maxV) = (Math.Min(minU, v.uv0.X), Math.Max(maxU, v.uv0.X), Math.Min(minV, v.uv0.Y), Math.Max(maxV, v.uv0.Y));
                }
                // Screen rows count down from the top for raylib; texture rows too (v counts up).
                float w = (maxU - minU) * texture.Width, h = (maxV - minV) * texture.Height;
                var sourceRect = new Rectangle(minU * texture.Width, (1f - maxV) * texture.Height, uAtMinX > uAtMaxX ? -w : w, vAtMinY > vAtMaxY ? -h : h);
                var dest = new Rectangle(minX, list.ScreenHeight - maxY, maxX - minX, maxY - minY);
                var c = vertices[b].color;
                quads.Add(new BareQuad(bare, sourceRect, dest, new Raylib_cs.Color(c.r, c.g, c.b, c.a)));
            }
        }
        return ([.. quads], uploaded);
    }

    /// <summary>Seconds of <paramref name="frames"/> engine frames with every camera off: the update, a clear and the window shown.</summary>
    private static double WithoutCameras(Engine.Desktop.DesktopHost host, int frames)
    {
        var cameras = Engine.Rendering.Camera.allCameras.Where(c => c.enabled).ToList();
        cameras.ForEach(c => c.enabled = false);
        double seconds = WindowBench.RunEngine(host, frames);
        cameras.ForEach(c => c.enabled = true);
        return seconds;
    }

    private static double RunBare(BareQuad[] quads, int frames)
    {
        var background = new Raylib_cs.Color(26, 31, 46, 255);
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            foreach (var q in quads)
            {
                Raylib.DrawTexturePro(q.Texture, q.Source, q.Dest, Vector2.Zero, 0f, q.Color);
            }
            Raylib.EndDrawing();
        }
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }
}
