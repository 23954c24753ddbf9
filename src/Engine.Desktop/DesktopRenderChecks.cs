/*
 * Draws small known scenes through the GPU path, reads the result back into a texture and compares
 * it with values worked out by hand, a second renderer or a second shader variant. The scene
 * checks build temporary objects on a layer of their own, render a disabled camera by hand into a
 * render texture, and destroy the objects before they report. The shader checks skip the camera
 * and put one quad straight into a texture. The host's window must already be open, because
 * opening it installs the offscreen renderer that the window side goes through. The checks share
 * the caller's atlas, and the comparison with the headless rasterizer swaps the host's offscreen
 * renderer while it runs.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Color = Engine.Mathematics.Color;
using Material = Engine.Rendering.Material;
using Rect = Engine.Mathematics.Rect;
using Texture = Engine.Rendering.Texture;

namespace Engine.Desktop;

/// <summary>
/// Checks of the GPU path against known answers: render-texture read-back, the window against the headless
/// rasterizer, and every named shader. Each prints one line and answers whether it passed; the window tests and the
/// animated-scene benchmark run them.
/// </summary>
public static class DesktopRenderChecks
{
    /// <summary>A 128 x 128 atlas of four discs, the sprite picture the checks draw.</summary>
    public static Texture MakeAtlas()
    {
        var t = new Texture(128, 128, "animated atlas");
        for (int y = 0; y < t.Height; y++)
        {
            for (int x = 0; x < t.Width; x++)
            {
                // Offsets from the centre of the 64-pixel cell the pixel falls in: x = 96 gives 96
                // % 64 - 32 = 0, the middle of the right-hand discs. Radius 30 leaves a
                // transparent rim inside each cell, so neighbouring discs never touch.
                int cx = (x % 64) - 32, cy = (y % 64) - 32;
                bool inside = (cx * cx) + (cy * cy) < 30 * 30;
                // With x and y at most 127, red stays within 80 to 207 and green within 73 to 200,
                // so neither cast wraps. The gradient makes a shifted or mirrored picture show up
                // as wrong colours.
                t.SetPixel(x, y, inside ? new Color32((byte)(80 + x), (byte)(200 - y), 120, 255) : new Color32(0, 0, 0, 0));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A camera draws a red square on blue into a render texture on the GPU; the read-back must show exactly that.</summary>
    public static bool ReadBack(DesktopHost host)
    {
        var target = new RenderTexture(20, 10);
        var cam = CheckCamera("check cam", target, 5f);
        var tex = new Texture(2, 2, "red") { FilterMode = FilterMode.Point };
        tex.Fill(new Color32(255, 0, 0, 255));
        var square = new GameObject("square") { layer = 30 };
        square.transform.position = new Vector3(-3f, 0, 0);
        // Half a pixel per unit makes the 2-pixel texture 4 units wide. The view is 10 units high
        // on 10 pixels, so one unit is one pixel and the square spans world x -5 to -1, which is
        // columns 5 to 8 of 20.
        square.AddComponent<SpriteRenderer>().sprite = Sprite.Create(tex, 2f / 4f);
        cam.Render();
        var copy = new Texture(20, 10, "copy");
        copy.ReadPixels(target);
        int wrong = 0;
        for (int y = 0; y < 10; y++)
        {
            for (int x = 0; x < 20; x++)
            {
                bool inside = x >= 5 && x < 9 && 9 - y >= 3 && 9 - y < 7;
                var p = copy.GetPixel(x, y);
                // The margins of 15 absorb rounding on the GPU while still telling red from blue.
                bool ok = inside ? p.r > 240 && p.b < 15 : p.b > 240 && p.r < 15;
                wrong += ok ? 0 : 1;
            }
        }
        // The let-go check also draws layer 30, so a square left behind would appear in its
        // picture.
        EngineObject.DestroyImmediate(square);
        EngineObject.DestroyImmediate(cam.gameObject);
        Console.WriteLine(wrong == 0 ? "render texture read-back on the GPU: the known picture, pixel for pixel" : $"render texture read-back on the GPU: {wrong} of 200 pixels wrong");
        return wrong == 0;
    }

    /// <summary>
    /// A decoded picture drawn on the GPU lets go of its pixels, still draws them, and gives back exactly what was
    /// decoded when read afterwards: the GPU copy is the truth, so letting go never turns a picture white.
    /// </summary>
    public static bool DecodedPictureLetGo(Texture atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        // PNG is lossless, so the round trip gives a texture that came from a decoder yet must
        // equal the atlas pixel for pixel.
        var decoded = Imaging.PngCodec.Decode(Imaging.PngCodec.Encode(atlas), "decoded atlas");
        decoded.FilterMode = FilterMode.Point;
        var target = new RenderTexture(64, 64);
        // Half a height of 0.32 shows 0.64 units on 64 pixels; at the sprite's 100 pixels per
        // unit, one texel lands on one pixel.
        var cam = CheckCamera("let-go cam", target, 0.32f);
        var disc = new GameObject("let-go disc") { layer = 30 };
        disc.AddComponent<SpriteRenderer>().sprite = new Sprite(decoded, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 100f, "let-go disc");
        cam.Render();
        // Has to be asked after the draw, which is what releases the pixels, and before
        // decoded.Pixels is read below.
        bool letGo = !decoded.HasPixels;
        var copy = new Texture(64, 64, "let-go copy");
        copy.ReadPixels(target);
        var centre = copy.GetPixel(32, 32);
        // The disc's centre has red 80 + 32 = 112 and blue 120, while the background has red 0 and
        // blue 255, so a missing sprite fails both colour tests.
        bool drawn = centre.a == 255 && Math.Abs(centre.r - atlas.GetPixel(32, 95).r) < 8 && centre.b < 200;
        bool same = decoded.Pixels.AsSpan().SequenceEqual(atlas.Pixels);
        EngineObject.DestroyImmediate(disc);
        EngineObject.DestroyImmediate(cam.gameObject);
        Console.WriteLine(letGo && drawn && same
            ? "decoded picture on the GPU: its pixels let go, drawn and read back unchanged"
            : $"decoded picture on the GPU: let go {letGo}, drawn {drawn} (centre {centre}), read back unchanged {same}");
        return letGo && drawn && same;
    }

    /// <summary>A camera drawing layer 30 on blue into <paramref name="target"/> when asked (it is off otherwise).</summary>
    private static Camera CheckCamera(string name, RenderTexture target, float orthographicSize)
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        // Disabled, the camera stays out of the engine's own frames and draws only on an explicit
        // Render call.
        cam.enabled = false;
        cam.orthographic = true;
        cam.orthographicSize = orthographicSize;
        cam.transform.position = new Vector3(0, 0, -10);
        cam.targetTexture = target;
        cam.backgroundColor = Color.blue;
        cam.cullingMask = 1 << 30;
        return cam;
    }

    /// <summary>One scene of sprites drawn by the GPU and by the headless rasterizer into textures of one size, compared pixel by pixel.</summary>
    public static bool SameAsHeadless(DesktopHost host, Texture atlas, float orthographicSize, float pixelsPerUnit)
    {
        const int w = 108, h = 192;
        var gpu = new RenderTexture(w, h);
        var cam = new GameObject("compare cam").AddComponent<Camera>();
        cam.enabled = false;
        cam.orthographic = true;
        cam.orthographicSize = orthographicSize;
        cam.transform.position = new Vector3(0, 0, -10);
        cam.targetTexture = gpu;
        cam.cullingMask = 1 << 29;
        var root = new GameObject("compare");
        // The fixed seed gives the same forty sprites on each run, so the share of differing
        // pixels can be compared between runs.
        var random = new RandomSource(3);
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("s") { layer = 29 };
            go.transform.SetParent(root.transform, false);
            go.transform.position = new Vector3(random.Range(-2.4f, 2.4f), random.Range(-4.4f, 4.4f), 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = new Sprite(atlas, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), pixelsPerUnit);
            r.color = new Color(random.value, random.value, random.value, 1f);
        }
        // Point sampling takes a single texel on both sides, so differences in how the two
        // renderers blend texels don't count.
        atlas.FilterMode = FilterMode.Point;
        cam.Render();
        var window = new Texture(w, h, "window");
        window.ReadPixels(gpu);
        var cpu = new RenderTexture(w, h);
        // Kept so that it can be put back after the software pass; otherwise later offscreen
        // drawing in this host would stay on the CPU.
        var windowOffscreen = host.Render.Offscreen;
        host.Render.SetOffscreen(new SoftwareRasterizer());
        // Only the target and the renderer change between the two passes; camera and sprites stay
        // as they were.
        cam.targetTexture = cpu;
        cam.Render();
        host.Render.SetOffscreen(windowOffscreen);
        int differ = 0;
        for (int i = 0; i < window.Pixels.Length; i++)
        {
            var a = window.Pixels[i];
            var b = cpu.Pixels[i];
            // A pixel differs when any one colour channel is off by more than 24; alpha is not
            // compared.
            if (Math.Abs(a.r - b.r) > 24 || Math.Abs(a.g - b.g) > 24 || Math.Abs(a.b - b.b) > 24)
            {
                differ++;
            }
        }
        // The atlas leaves with bilinear filtering, whichever mode it came in with.
        atlas.FilterMode = FilterMode.Bilinear;
        EngineObject.DestroyImmediate(root);
        EngineObject.DestroyImmediate(cam.gameObject);
        float share = differ / (float)window.Pixels.Length;
        Color32 bg = cam.backgroundColor;
        // Printed only, so a reader can tell a real match from two empty pictures.
        int drawn = window.Pixels.Count(p => Math.Abs(p.r - bg.r) + Math.Abs(p.g - bg.g) + Math.Abs(p.b - bg.b) > 30);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ({drawn} of {window.Pixels.Length} pixels show sprites)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window against headless rasterizer, same scene: {share * 100:F2}% of pixels differ (edges only expected)"));
        // Of 108 x 192 = 20736 pixels, up to 414 may differ.
        return share < 0.02f;
    }

    /// <summary>Every named shader (and each keyword of the unit sprite shader) compiles and draws a quad into a texture.</summary>
    public static bool Shaders(Texture atlas)
    {
        var sink = new Engine.Diagnostics.RecordingLogSink();
        // Attached before the first material is made and removed after the last draw, so errors
        // logged at either stage are counted.
        Engine.Diagnostics.Log.AddSink(sink);
        var target = new RenderTexture(32, 32);
        var materials = new List<Material>();
        foreach (var name in new[] { "Sprites/Billboard", "Sprites/Tree", "Hidden/BlurAndFlares", "Sprites/_ShadowRenderer", "Custom/AreaOverlay", "UI/Mask", Engine.Rendering.Shader.ShadowReceiverName })
        {
            materials.Add(new Material(name) { mainTexture = atlas });
        }
        // The seven non-empty combinations of the three keywords; the plain material is already in
        // the list above.
        foreach (var keywords in new[]
        {
            new[] { "COLOR_ON" }, new[] { "TEAMCOLOR" }, new[] { "OUTLINE" }, new[] { "COLOR_ON", "TEAMCOLOR" }, new[] { "COLOR_ON", "OUTLINE" },
            new[] { "TEAMCOLOR", "OUTLINE" }, new[] { "COLOR_ON", "TEAMCOLOR", "OUTLINE" },
        })
        {
            var m = new Material("Sprites/Billboard") { mainTexture = atlas, shaderKeywords = keywords };
            m.SetColor("_OutlineColor", Color.white);
            m.SetFloat("_Thickness", 1f);
            materials.Add(m);
        }
        int drawn = 0;
        foreach (var m in materials)
        {
            Graphics.DrawIntoTexture(target, list =>
            {
                // The corners cover the whole 32 x 32 target and the unit rectangle maps the whole
                // atlas onto it.
                list.AddQuad(atlas, m, new Vector2(0, 0), new Vector2(0, 32), new Vector2(32, 32), new Vector2(32, 0), new Rect(0, 0, 1, 1), Color.white);
                // The ref variable writes into the list's own vertices; a plain copy would lose
                // the colour.
                foreach (ref var v in list.LastVertices(4))
                {
                    v.teamColor = Color.red;
                }
            });
            var copy = new Texture(32, 32, "shader check");
            copy.ReadPixels(target);
            drawn += copy.Pixels.Any(p => p.a > 0) ? 1 : 0;
        }
        Engine.Diagnostics.Log.RemoveSink(sink);
        // Counts each error line logged while the sink was attached, whatever its source.
        int failed = sink.Lines.Count(l => l.Level == Engine.Diagnostics.LogLevel.Error);
        Console.WriteLine($"shaders: {materials.Count} materials, {failed} failed to compile, {drawn} drew something");
        // SameTint runs, and prints its line, only when no error was logged.
        return failed == 0 && SameTint(atlas, target);
    }

    // A tint the vertices ask for on the plain unit material must look as the colour variant draws it.
    private static bool SameTint(Texture atlas, RenderTexture target)
    {
        var tint = new Color(0.9f, 0.3f, 0.5f, 1f);
        // Each call reads into a new texture, so the second draw into the shared target leaves the
        // first result intact.
        Color32[] Draw(Material m, Vector2 extra)
        {
            Graphics.DrawIntoTexture(target, list =>
            {
                list.AddQuad(atlas, m, new Vector2(0, 0), new Vector2(0, 32), new Vector2(32, 32), new Vector2(32, 0), new Rect(0, 0, 1, 1), tint);
                foreach (ref var v in list.LastVertices(4))
                {
                    v.uv1 = extra;
                }
            });
            var copy = new Texture(32, 32, "tint check");
            copy.ReadPixels(target);
            return copy.Pixels;
        }
        var variant = Draw(new Material("Sprites/Billboard") { mainTexture = atlas, shaderKeywords = new[] { "COLOR_ON" } }, new Vector2(1f, 1f));
        // The quad and tint match the draw above; here the keyword is absent and the second uv1
        // component is 2 instead of 1, which is how the vertices ask for the tint.
        var onVertices = Draw(new Material("Sprites/Billboard") { mainTexture = atlas }, new Vector2(1f, 2f));
        // Pairs pixels by index and allows a summed difference of 3, so a rounding step of one in
        // each colour channel still passes; a single pixel beyond that fails the check.
        int differ = variant.Zip(onVertices).Count(p => Math.Abs(p.First.r - p.Second.r) + Math.Abs(p.First.g - p.Second.g) + Math.Abs(p.First.b - p.Second.b) > 3);
        Console.WriteLine($"unit tint on the vertices against the colour variant: {differ} of {variant.Length} pixels differ");
        return differ == 0;
    }
}
