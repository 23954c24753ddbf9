/*
 * Draws identical sprite layouts through the engine and through plain raylib calls and compares
 * the frame times. For each sprite count, `Run` takes specs from `Layout`, builds one scene object
 * per spec, and hands `RunBare` the same specs sorted by `DrawOrder`. Both sides are warmed up,
 * then `WindowBench.Alternate` runs them in turn. Specs are in window pixels with y pointing up;
 * the engine side converts them to world units and the bare side flips them to raylib's y-down
 * space, so a change to one conversion needs the matching change in the other.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Rect = Engine.Mathematics.Rect;
using Texture = Engine.Rendering.Texture;

namespace Bench;

/// <summary>
/// The same scene of N sprites from one atlas drawn through the engine (scene objects, camera, render list, the
/// raylib renderer) and through a bare raylib loop (DrawTexturePro per sprite), in one window, in alternating
/// blocks so both meet the same machine state. Prints the ratio of frame times and the bytes the engine allocates
/// per steady frame. Vsync is off and the frame rate uncapped. Needs a display (xvfb-run works).
/// </summary>
internal static class FrameBenchmark
{
    private const int Width = 540;
    private const int Height = 960;
    /// <summary>
    /// Used for the sprites, the camera size and the positions alike, which makes one layout pixel
    /// equal one window pixel.
    /// </summary>
    private const float PixelsPerUnit = 100f;
    private const int Cells = 4;
    private const int CellSize = 64;

    public static int Run(string[] args)
    {
        int[] sizes = [100, 1000, 5000];
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 50;
        const int rounds = 11;

        // Without a window nothing can be measured, and the run ends with exit code 3.
        if (WindowBench.Open(Width, Height, "frame benchmark") is not { } host)
        {
            return 3;
        }
        using (host)
        {
            var atlas = MakeAtlas();
            var bare = WindowBench.Upload(atlas);
            Console.WriteLine($"frame benchmark: {Width}x{Height} window, vsync off, median of {rounds} alternating blocks of {frames} frames per side, sprites from one {atlas.Width}x{atlas.Height} atlas");
            Console.WriteLine("  sprites   engine ms   raylib ms   ratio   engine bytes/frame   batches   (raylib draws as many quads as there are sprites)");
            var camObject = new GameObject("Main Camera") { tag = "MainCamera" };
            var cam = camObject.AddComponent<Camera>();
            cam.orthographic = true;
            // The orthographic size is half the view height: 960 / 2 / 100 = 4.8 units, so the 960
            // pixels span 9.6 units.
            cam.orthographicSize = Height / 2f / PixelsPerUnit;
            camObject.transform.position = new Vector3(0, 0, -10);
            cam.backgroundColor = new Engine.Mathematics.Color(0.1f, 0.12f, 0.18f);

            foreach (int n in sizes)
            {
                var sprites = Layout(n);
                var root = new GameObject("sprites");
                var cellSprites = new Sprite[Cells * Cells];
                for (int i = 0; i < cellSprites.Length; i++)
                {
                    // The centre pivot makes an object's position the middle of its sprite,
                    // matching `SpriteSpec.Center`.
                    cellSprites[i] = new Sprite(atlas, CellRect(i), new Vector2(0.5f, 0.5f), PixelsPerUnit);
                }
                foreach (var s in sprites)
                {
                    var go = new GameObject("s");
                    go.transform.SetParent(root.transform, false);
                    // Moves the origin from the window corner to its centre and converts to units:
                    // a centre of (370, 480) becomes (1, 0).
                    go.transform.localPosition = new Vector3((s.Center.X - (Width / 2f)) / PixelsPerUnit, (s.Center.Y - (Height / 2f)) / PixelsPerUnit, 0);
                    // A cell is 64 pixels wide, so a sprite of size 32 gets scale 0.5.
                    go.transform.localScale = new Vector3(s.Size / CellSize, s.Size / CellSize, 1);
                    go.AddComponent<SpriteRenderer>().sprite = cellSprites[s.Cell];
                }

                // The bare loop draws the same picture: in the engine's order, far before near (then as laid out).
                var inDrawOrder = DrawOrder(sprites);

                // Warm both paths: uploads, first-use costs, buffer growth.
                WindowBench.RunEngine(host, 30);
                RunBare(bare, inDrawOrder, 30);
                var (engineSeconds, bareSeconds, engineBytes) = WindowBench.Alternate(rounds, () => WindowBench.RunEngine(host, frames), () => RunBare(bare, inDrawOrder, frames));
                // The byte count covers all rounds, so it is divided by 11 * 50 = 550 frames by
                // default, while the seconds are those of one block and are divided by `frames`
                // only.
                int total = rounds * frames;
                double engineMs = engineSeconds * 1000 / frames, bareMs = bareSeconds * 1000 / frames;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {n,7}   {engineMs,9:F3}   {bareMs,9:F3}   {engineMs / bareMs,5:F2}   {engineBytes / (double)total,18:F1}   {host.Render.LastList.BatchCount,7}"));
                // The objects must be gone before the next size is built; otherwise the
                // 1000-sprite row would draw the 100 earlier ones as well.
                EngineObject.DestroyImmediate(root);
            }
            // Unloading needs the graphics context, so it comes before the window closes.
            Raylib.UnloadTexture(bare);
            host.Close();
        }
        return 0;
    }

    /// <summary>
    /// Returns the seconds for the whole block, including `EndDrawing`, which presents the frame.
    /// </summary>
    private static double RunBare(Texture2D texture, SpriteSpec[] sprites, int frames)
    {
        // The camera's background in bytes: 0.1, 0.12 and 0.18 times 255 round to 26, 31 and 46.
        var background = new Color(26, 31, 46, 255);
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            foreach (var s in sprites)
            {
                // Cell rows count upwards, so the row is flipped: cell 5 spans y 64 to 128, and
                // its source starts at 256 - 128 = 128.
                var src = CellRect(s.Cell);
                // The atlas cell in raylib's top-left texture space, the sprite in top-left screen space.
                var source = new Rectangle(src.x, texture.Height - src.yMax, src.width, src.height);
                // Gives the top-left corner, which is why the draw call passes a zero origin. A
                // centre at y = 100 with size 32 starts at 960 - 100 - 16 = 844.
                var dest = new Rectangle(s.Center.X - (s.Size / 2), Height - s.Center.Y - (s.Size / 2), s.Size, s.Size);
                Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, Color.White);
            }
            Raylib.EndDrawing();
        }
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>
    /// The centre is in pixels from the bottom-left corner, the size is the edge length in pixels,
    /// and the cell runs from 0 to 15.
    /// </summary>
    private readonly record struct SpriteSpec(Vector2 Center, float Size, int Cell);

    private static SpriteSpec[] DrawOrder(SpriteSpec[] sprites)
    {
        // Has to equal the camera position set in `Run`. All sprites lie at z = 0, so distance
        // grows away from the window centre: a sprite at (20, 20) has squared distance 6.25 +
        // 21.16 + 100 = 127.41 and is drawn before one in the middle with 100. Order matters where
        // sprites overlap.
        var camera = new Vector3(0, 0, -10);
        return sprites
            .Select((s, i) => (Sprite: s, Index: i, Distance: Vector3.DistanceSquared(camera, new Vector3((s.Center.X - (Width / 2f)) / PixelsPerUnit, (s.Center.Y - (Height / 2f)) / PixelsPerUnit, 0))))
            .OrderByDescending(e => e.Distance)
            .ThenBy(e => e.Index)
            .Select(e => e.Sprite)
            .ToArray();
    }

    private static SpriteSpec[] Layout(int n)
    {
        // Seeding with the count repeats the same picture for the same `n` on each run.
        var random = new RandomSource(n);
        var list = new SpriteSpec[n];
        for (int i = 0; i < n; i++)
        {
            // The margin of 20 is half the largest size, so sprites stay inside the window. The
            // cell indexes `cellSprites` and must stay below 16.
            list[i] = new SpriteSpec(new Vector2(random.Range(20f, Width - 20f), random.Range(20f, Height - 20f)), random.Range(16f, 40f), random.Range(0, Cells * Cells));
        }
        return list;
    }

    /// <summary>
    /// Cell 6 is column 2, row 1, giving a rectangle at (128, 64).
    /// </summary>
    private static Rect CellRect(int cell) => new((cell % Cells) * CellSize, (cell / Cells) * CellSize, CellSize, CellSize);

    private static Texture MakeAtlas()
    {
        var t = new Texture(Cells * CellSize, Cells * CellSize, "bench atlas");
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                // The inverse of `CellRect`: pixel (130, 70) lies in row 1, column 2, which is
                // cell 6.
                int cell = ((y / CellSize) * Cells) + (x / CellSize);
                int cx = (x % CellSize) - (CellSize / 2), cy = (y % CellSize) - (CellSize / 2);
                // Compares squares, so no root is needed: the cell's middle gives 0 and is filled,
                // its corner gives 2048 against 1024 and stays transparent.
                bool inside = (cx * cx) + (cy * cy) < (CellSize / 2) * (CellSize / 2);
                // The channels fit a byte up to the last cell: 15 gives 240, 80 and 240.
                t.SetPixel(x, y, inside ? new Color32((byte)(60 + (cell * 12)), (byte)(200 - (cell * 8)), (byte)(90 + (cell * 10)), 255) : new Color32(0, 0, 0, 0));
            }
        }
        t.Apply();
        return t;
    }
}
