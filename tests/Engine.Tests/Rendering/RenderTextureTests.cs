/*
 * Checks off-screen rendering end to end: scenes are built in code, drawn by a headless host, and
 * the resulting textures read back and compared pixel by pixel. xUnit makes a new instance of the
 * class for each test, so each one gets its own 200x100 host, and Dispose tears it down together
 * with the static shader globals. Most scenes use a 20x10 target and a camera of size 5, so a
 * world unit is one pixel and expected colours can be worked out by hand. Pixel access counts rows
 * from the top, while world space and ReadPixels rectangles count from the bottom.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderTextureTests : IDisposable
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    private readonly HeadlessHost host = new(200, 100);

    public void Dispose()
    {
        host.Dispose();
        // Shader globals are static and outlive the host, so values left set here would carry over
        // into the next test.
        Shader.ResetGlobals();
    }

    /// <summary>An orthographic camera of size 5 on a 20x10 texture: one pixel per unit, origin at the centre.</summary>
    private static Camera TextureCamera(RenderTexture target)
    {
        var cam = new GameObject("rt cam").AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        cam.transform.position = new Vector3(0, 0, -10);
        cam.targetTexture = target;
        cam.backgroundColor = Color.blue;
        return cam;
    }

    /// <summary>
    /// The square's side in world units is the texture's 2 pixels divided by the pixels per unit:
    /// for units = 4 that is 2 / 0.5 = 4.
    /// </summary>
    private static SpriteRenderer RedSquare(Vector3 at, float units)
    {
        var tex = new Texture(2, 2, "red");
        tex.Fill(Red);
        var r = new GameObject("square").AddComponent<SpriteRenderer>();
        r.sprite = Sprite.Create(tex, 2f / units);
        r.transform.position = at;
        return r;
    }

    [Fact]
    public void A_camera_renders_a_known_picture_that_reads_back_pixel_for_pixel()
    {
        var target = new RenderTexture(20, 10);
        var cam = TextureCamera(target);
        cam.enabled = false;          // render on demand only
        RedSquare(new Vector3(-3f, 0, 0), 4f); // covers x -5..-1, y -2..2: columns 5..8, rows 3..6 from the bottom
        cam.Render();
        var copy = new Texture(20, 10, "copy");
        copy.ReadPixels(target);
        for (int y = 0; y < 10; y++)
        {
            for (int x = 0; x < 20; x++)
            {
                // GetPixel's row 0 is the top one, so y = 9 is the bottom row and gives 0 here.
                int fromBottom = 9 - y;
                bool inside = x >= 5 && x < 9 && fromBottom >= 3 && fromBottom < 7;
                Assert.True((inside ? Red : Blue).Equals(copy.GetPixel(x, y)), $"pixel ({x}, {y}) is {copy.GetPixel(x, y)}");
            }
        }
        Assert.Equal(1, host.Recorder.OffscreenPasses);
    }

    [Fact]
    public void Enabled_cameras_with_a_target_draw_into_it_every_frame_and_not_on_screen()
    {
        var target = new RenderTexture(20, 10);
        TextureCamera(target);
        RedSquare(Vector3.Zero, 2f);
        host.Step(3);
        Assert.Equal(3, host.Recorder.OffscreenPasses);
        // The only camera draws into its target, so nothing is left to batch for the screen.
        Assert.Empty(host.Recorder.LastBatches);
        // The 2-unit square at the origin covers columns 9..10 and rows 4..5, so this pixel lies
        // inside it.
        Assert.Equal(Red, target.GetPixel(10, 5));
    }

    [Fact]
    public void Read_pixels_copies_a_rectangle_from_the_active_texture()
    {
        var target = new RenderTexture(20, 10);
        target.Fill(Blue);
        target.SetPixel(0, 9, Red); // bottom-left pixel
        var dest = new Texture(4, 4, "dest");
        RenderTexture.active = target;
        dest.ReadPixels(new Rect(0, 0, 2, 2), 1, 1);
        // The active texture is static; it is cleared before the assertions so that a failing one
        // cannot leave it set for later tests.
        RenderTexture.active = null;
        // The source's bottom-left pixel lands at column 1, one row up from the bottom of a
        // 4-pixel-high texture: row 4 - 1 - 1 = 2 from the top.
        Assert.Equal(Red, dest.GetPixel(1, 2));
        Assert.Equal(Blue, dest.GetPixel(2, 2));
        Assert.Equal(default, dest.GetPixel(0, 0));
    }

    [Fact]
    public void Blit_with_the_blur_material_spreads_a_bright_line()
    {
        var src = new RenderTexture(9, 1);
        src.Fill(new Color32(0, 0, 0, 255));
        src.SetPixel(4, 0, new Color32(255, 255, 255, 255));
        var dst = RenderTexture.GetTemporary(9, 1);
        var blur = new Material(Shader.Find("Hidden/BlurAndFlares")!);
        // One step of the blur is one texel, 1/9 of the width; the height is a single row, so only
        // x is offset.
        blur.SetVector("_Offsets", new Vector4(1f / 9f, 0, 0, 0));
        Graphics.Blit(src, dst, blur);
        Assert.Equal(96, dst.GetPixel(4, 0).r);   // 6/16 of the light stays
        Assert.Equal(64, dst.GetPixel(3, 0).r);   // 4/16 spreads to each neighbour
        // 1/16 of 255 is 15.9, rounded to 16. The weights 1, 4, 6, 4, 1 reach two pixels to each
        // side, so pixel 0, four away, stays black.
        Assert.Equal(16, dst.GetPixel(2, 0).r);
        Assert.Equal(0, dst.GetPixel(0, 0).r);
        // Without a material the blit is a plain copy that replaces the blurred picture.
        Graphics.Blit(src, dst);
        Assert.Equal(255, dst.GetPixel(4, 0).r);
        RenderTexture.ReleaseTemporary(dst);
    }

    [Fact]
    public void Temporary_textures_are_reused_and_misuse_is_refused()
    {
        var a = RenderTexture.GetTemporary(64, 32);
        RenderTexture.ReleaseTemporary(a);
        var b = RenderTexture.GetTemporary(64, 32);
        Assert.Same(a, b);
        Assert.NotSame(a, RenderTexture.GetTemporary(32, 32));
        RenderTexture.ReleaseTemporary(b);
        // b is already back in the pool; a second release would otherwise offer one texture to two
        // callers.
        Assert.Throws<InvalidOperationException>(() => RenderTexture.ReleaseTemporary(b));
        Assert.Throws<InvalidOperationException>(() => RenderTexture.ReleaseTemporary(new RenderTexture(4, 4)));
        // Released textures are dropped only after enough frames have passed unused, so the host
        // has to step beyond KeepFrames.
        host.Step(RenderTexturePool.KeepFrames + 2);
        Assert.True(b.IsReleased);
        Assert.Equal(0, host.Render.Temporaries.FreeCount);
    }

    [Fact]
    public void A_command_buffer_after_the_camera_clears_its_target_and_draws_a_mesh()
    {
        var cam = new GameObject("main") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        cam.transform.position = new Vector3(0, 0, -10);
        var shadow = new RenderTexture(20, 10);
        // Starting from red shows that the clear really ran: an untouched left half would still be
        // red.
        shadow.Fill(Red);
        var mesh = new Mesh("tri") { vertices = new[] { new Vector3(-10, -5, 0), new Vector3(-10, 5, 0), new Vector3(10, 5, 0), new Vector3(10, -5, 0) } };
        mesh.triangles = new[] { 0, 1, 2, 2, 3, 0 };
        var material = new Material(Shader.Find("Sprites/_ShadowRenderer")!);
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", new Color(0, 0, 0, 0.5f));
        var buffer = new CommandBuffer("ShadowCaster");
        buffer.SetRenderTarget(shadow);
        buffer.ClearRenderTarget(true, true, Color.clear);
        // The mesh spans x -10..10; moved by 10 it spans 0..20, of which the camera sees 0..10,
        // the right half of the target.
        buffer.DrawMesh(mesh, Matrix4.Translate(new Vector3(10, 0, 0)), material, 0, 0, block);
        // The buffer only records its commands; they run when the host steps a frame, after the
        // camera's own drawing.
        cam.AddCommandBuffer(CameraEvent.AfterEverything, buffer);
        host.Step();
        Assert.Equal(new Color32(0, 0, 0, 0), shadow.GetPixel(5, 5));   // left half: cleared, the mesh moved right
        // An alpha of 0.5 is 127.5 of 255, stored as 128.
        Assert.Equal(128, shadow.GetPixel(15, 5).a);                      // right half: half-dark shadow
        Assert.Equal("ShadowCaster", buffer.name);
    }

    [Fact]
    public void Textures_go_through_png_and_back()
    {
        var t = new Texture(3, 2, "pic");
        t.SetPixel(0, 0, Red);
        t.SetPixel(2, 1, Blue);
        var copy = Texture.FromPng(t.EncodeToPNG(), "copy");
        Assert.Equal(t.Pixels, copy.Pixels);
        // ThrowsAny accepts any exception type; what counts is that the message names the picture
        // that failed to load.
        var broken = Assert.ThrowsAny<Exception>(() => Texture.FromPng(new byte[] { 1, 2, 3 }, "broken.png"));
        Assert.Contains("broken.png", broken.Message);
    }

    [Fact]
    public void Split_alpha_from_a_property_block_cuts_the_picture()
    {
        var target = new RenderTexture(20, 10);
        var cam = TextureCamera(target);
        // With a clear background, the pixels cut away read alpha 0; the helper's opaque blue
        // would hide the cut.
        cam.backgroundColor = Color.clear;
        var square = RedSquare(new Vector3(-3f, 0, 0), 4f);
        var alpha = new Texture(2, 2, "alpha");
        // Row 0 is the top. The other three pixels keep their default of zero in every channel.
        alpha.SetPixel(0, 0, new Color32(255, 0, 0, 255)); // only the top-left quarter is opaque
        var block = new MaterialPropertyBlock();
        block.SetTexture("_AlphaTex", alpha);
        block.SetFloat("_EnableExternalAlpha", 1f);
        square.SetPropertyBlock(block);
        cam.Render();
        // The square covers columns 5..8 and rows 3..6, so each alpha pixel governs a 2x2 block:
        // this one is in the top-left block, (8, 6) in the bottom-right.
        Assert.Equal(255, target.GetPixel(5, 3).a);   // top-left of the square
        Assert.Equal(0, target.GetPixel(8, 6).a);     // bottom-right
    }
}
