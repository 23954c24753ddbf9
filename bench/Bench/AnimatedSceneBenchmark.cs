/*
 * Times engine frames against bare raylib frames in one window and reports drawing faults through
 * the exit status. Run opens the window, makes the atlas and camera, runs three drawing checks,
 * and only then has BuildScene fill the world, so the checks draw without the animated units. Both
 * sides are warmed up before WindowBench.Alternate calls them through two callbacks that each
 * return the seconds of one block. BuildScene and BareQuads share the sprite and particle counts,
 * which keeps the two workloads equal in number of quads. RayCaster is driven by the engine's own
 * update, so its rays are part of the engine's time.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Desktop;
using Engine.Mathematics;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Mathematics.Color;
using Material = Engine.Rendering.Material;
using Ray = Engine.Mathematics.Ray;
using Rect = Engine.Mathematics.Rect;
using Texture = Engine.Rendering.Texture;

namespace Bench;

/// <summary>
/// A battlefield-like frame: 500 sprites each under a running animator (a looping clip of position, scale and
/// alpha), a particle system holding 200 particles and 100 raycasts a frame, drawn through the engine; against a
/// bare raylib loop drawing the same number of quads. Alternating blocks, medians; prints the frame-time ratio and the
/// bytes allocated per steady frame. Before timing, it checks render-texture read-back on the GPU (a known picture)
/// and that the window and the headless rasterizer draw the same scene alike. Needs a display (xvfb-run works).
/// </summary>
internal static class AnimatedSceneBenchmark
{
    private const int Width = 540;
    private const int Height = 960;
    private const float PixelsPerUnit = 100f;
    private const int SpriteCount = 500;
    private const int ParticleCount = 200;
    private const int RaysPerFrame = 100;

    public static int Run(string[] args)
    {
        // NumberStyles.None accepts digits only, so "120" gives 120 frames, while "-5", " 5", "0"
        // or no argument gives 60.
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int f) && f > 0 ? f : 60;
        const int rounds = 9;
        if (WindowBench.Open(Width, Height, "animated scene benchmark") is not { } host)
        {
            // 3 means that no window could be opened; a failed check gives 1 instead.
            return 3;
        }
        int status = 0;
        using (host)
        {
            var atlas = DesktopRenderChecks.MakeAtlas();
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.orthographic = true;
            // The orthographic size is half the view height in units: 960 / 2 / 100 = 4.8. One
            // unit then covers 100 pixels, and the view reaches 4.8 units up and down and 2.7 to
            // each side.
            cam.orthographicSize = Height / 2f / PixelsPerUnit;
            cam.transform.position = new Vector3(0, 0, -10);
            cam.backgroundColor = new Color(0.1f, 0.12f, 0.18f);

            // Or-ing the results lets the later checks and the timing run after a failure, and one
            // failed check is enough to make the exit status 1.
            status |= DesktopRenderChecks.ReadBack(host) ? 0 : 1;
            status |= DesktopRenderChecks.SameAsHeadless(host, atlas, Height / 2f / PixelsPerUnit, PixelsPerUnit) ? 0 : 1;
            status |= DesktopRenderChecks.Shaders(atlas) ? 0 : 1;

            var scene = BuildScene(atlas);
            var bare = WindowBench.Upload(atlas);
            var quads = BareQuads(SpriteCount + ParticleCount);
            // Warm up until the particle system is full, so its buffer has grown before anything is measured.
            for (int i = 0; i < 5000 && scene.Particles.particleCount < ParticleCount * 9 / 10; i++)
            {
                // The loop ends at 180 of 200 particles, or after 5000 frames so that a system
                // that does not fill cannot hang the run.
                host.Step();
            }
            WindowBench.RunEngine(host, 60);
            RunBare(bare, quads, 30);
            // The times are seconds for one block of frames, but the bytes are a sum over the
            // rounds. That is why the report divides them by rounds * frames, 9 * 60 = 540 by
            // default.
            var (engineSeconds, bareSeconds, bytes) = WindowBench.Alternate(rounds, () => WindowBench.RunEngine(host, frames), () => RunBare(bare, quads, frames));
            double engineMs = engineSeconds * 1000 / frames, bareMs = bareSeconds * 1000 / frames;
            Console.WriteLine($"animated scene: {SpriteCount} animated sprites, {scene.Particles.particleCount} particles, {RaysPerFrame} raycasts a frame ({scene.Rays.Hits} hits in the last frame); bare raylib draws {quads.Length} quads");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  engine {engineMs:F3} ms   raylib {bareMs:F3} ms   ratio {engineMs / bareMs:F2} (raylib: {quads.Length} quads)   engine bytes/frame {bytes / (double)(rounds * frames):F1}   batches {host.Render.LastList.BatchCount}"));
            // The texture lives in the window's graphics context, so it is released before the
            // host closes.
            Raylib.UnloadTexture(bare);
            host.Close();
        }
        return status;
    }

    /// <summary>
    /// Carries what Run still needs after building: the particle count for the warm-up and the
    /// report, and the ray hits for the report.
    /// </summary>
    private sealed record Scene(ParticleSystem Particles, RayCaster Rays);

    /// <summary>Casts rays across the field each frame, as the match input does for taps and placement.</summary>
    private sealed class RayCaster : Behaviour, IUpdate
    {
        public int Hits { get; private set; }

        /// <summary>
        /// Must hold at least one point before the first Update, which takes an index modulo its
        /// length. BuildScene sets it before another frame is stepped.
        /// </summary>
        public Vector3[] Targets { get; set; } = Array.Empty<Vector3>();

        public void Update()
        {
            int total = 0;
            const int mask = 1; // the Default layer
            for (int i = 0; i < RaysPerFrame; i++)
            {
                // Half the rays aim at a collider (a tap on a unit), half at empty ground beside it.
                var t = Targets[i % Targets.Length] + (i % 2 == 0 ? Vector3.Zero : new Vector3(0.5f, 0, 0));
                // The ray starts at z = -5 and runs along +z, through the plane z = 0 where the
                // units stand. The 0.5 shift is more than the 0.3 half width of the target's own
                // box. With ten targets, i and its target index are both even or both odd, so five
                // targets get the direct rays and the other five the shifted ones, ten each.
                if (Engine.Physics.Physics.Raycast(new Ray(new Vector3(t.X, t.Y, -5f), Vector3.UnitZ), out _, 50f, mask))
                {
                    total++;
                }
            }
            Hits = total;
        }
    }

    /// <summary>
    /// Fills the world with the units, the particle system and the ray caster. The fixed random
    /// seed gives the same layout on each run, which keeps runs comparable.
    /// </summary>
    private static Scene BuildScene(Texture atlas)
    {
        // The first and last keys of each curve are equal, so the one-second loop restarts without
        // a jump.
        var clip = new AnimationClip("bob") { length = 1f, isLooping = true };
        clip.SetCurve("", (string?)null, "localPosition.y", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 0.2f), new Keyframe(1, 0)));
        clip.SetCurve("", (string?)null, "localScale.x", new AnimationCurve(new Keyframe(0, 0.3f), new Keyframe(0.5f, 0.36f), new Keyframe(1, 0.3f)));
        clip.SetCurve("", (string?)null, "localScale.y", new AnimationCurve(new Keyframe(0, 0.3f), new Keyframe(0.5f, 0.26f), new Keyframe(1, 0.3f)));
        clip.SetCurve("", "SpriteRenderer", "color.a", new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.5f, 0.7f), new Keyframe(1, 1)));
        var controller = new AnimatorController("unit");
        controller.AddParameter("Attack", AnimatorControllerParameterType.Trigger);
        var layer = controller.AddLayer("Base Layer");
        var idle = layer.AddState("Idle", clip);
        var attack = layer.AddState("Attack", clip);
        // Nothing here sets the Attack trigger, so the units stay in Idle.
        idle.AddTransition(attack).AddCondition(AnimatorConditionMode.If, 0, "Attack");
        attack.AddTransition(idle, hasExitTime: true).exitTime = 1f;
        var sprite = new Sprite(atlas, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), PixelsPerUnit);
        var random = new RandomSource(7);
        var targets = new List<Vector3>();
        for (int i = 0; i < SpriteCount; i++)
        {
            // The clip writes the body's local y, so the random place is kept on a parent; set on
            // the body itself, its height would be overwritten by the animation.
            var parent = new GameObject("unit");
            // These ranges stay inside the visible 2.7 by 4.8 units, so the units are on screen.
            parent.transform.position = new Vector3(random.Range(-2.5f, 2.5f), random.Range(-4.5f, 4.5f), 0);
            var go = new GameObject("body");
            go.transform.SetParent(parent.transform, false);
            go.AddComponent<SpriteRenderer>().sprite = sprite;
            var a = go.AddComponent<Animator>();
            a.runtimeAnimatorController = controller;
            // A random start time spreads the units over the loop, so they do not all bob in step.
            a.Play("Idle", 0, random.value);
            // One unit in 50 gets a collider, which makes 500 / 50 = 10 ray targets.
            if (i % 50 == 0)
            {
                go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 0.6f, 0.6f);
                targets.Add(parent.transform.position);
            }
        }
        var fx = new GameObject("sparks");
        // The object stays inactive while it is set up, so the particle system first runs with its
        // settings complete.
        fx.SetActive(false);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.main.maxParticles = ParticleCount;
        ps.main.startLifetime = 2f;
        ps.main.startSpeed = new MinMaxCurve(0.5f, 1.5f);
        ps.main.startSize = 0.08f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        // This is 200 / 2 * 1.2 = 120 particles a second. Over a 2 s lifetime that would keep 240
        // alive, above the maximum of 200, so the system stays full.
        ps.emission.rateOverTime = ParticleCount / 2f * 1.2f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Gradient.Between(Color.white, Color.white.WithAlpha(0f));
        var psr = fx.AddComponent<ParticleSystemRenderer>();
        psr.sharedMaterial = new Material("Sprites/Default") { mainTexture = atlas };
        psr.sortingOrder = 10;
        fx.SetActive(true);
        var rays = new GameObject("rays").AddComponent<RayCaster>();
        rays.Targets = targets.ToArray();
        return new Scene(ps, rays);
    }

    /// <summary>
    /// Lays out n fixed quads ahead of timing, the first SpriteCount at sprite size and the rest at
    /// particle size.
    /// </summary>
    private static (Rectangle Dest, Raylib_cs.Color Tint)[] BareQuads(int n)
    {
        var random = new RandomSource(7);
        var list = new (Rectangle, Raylib_cs.Color)[n];
        for (int i = 0; i < n; i++)
        {
            // The sizes match the engine's: a 64-pixel sprite at scale 0.3 is about 19 pixels, and
            // a particle of 0.08 units is 8 pixels.
            float size = i < SpriteCount ? 19f : 8f;
            // The position is the top left corner, so the largest quad ends at most at 520 + 19 =
            // 539, inside the 540-pixel width.
            list[i] = (new Rectangle(random.Range(20f, Width - 20f), random.Range(20f, Height - 20f), size, size), new Raylib_cs.Color(255, 255, 255, 230));
        }
        return list;
    }

    /// <summary>
    /// Draws the quads for the given number of frames and returns the seconds taken. Presenting
    /// each frame, in EndDrawing, is inside the measured time.
    /// </summary>
    private static double RunBare(Texture2D texture, (Rectangle Dest, Raylib_cs.Color Tint)[] quads, int frames)
    {
        // The camera's background colour in bytes: 0.1, 0.12 and 0.18 times 255, rounded.
        var background = new Raylib_cs.Color(26, 31, 46, 255);
        // The sprite's rectangle counts rows from the bottom of the atlas and raylib from the top,
        // so the same cell starts at Height - 64.
        var source = new Rectangle(0, texture.Height - 64, 64, 64);
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            foreach (var (dest, tint) in quads)
            {
                Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
            }
            Raylib.EndDrawing();
        }
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }
}
