using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Rendering;
using Raylib_cs;
using Texture = Engine.Rendering.Texture;

namespace Engine.Desktop;

/// <summary>
/// Draws a frame's render list in the window through rlgl, one texture switch per batch. Textures go to the GPU the
/// first time a batch uses them and again only when their version changes; released or collected textures are freed
/// by a sweep every couple of seconds. Screen y (origin bottom-left) and UV v (origin bottom-left) are turned to
/// raylib's top-left conventions here and nowhere else.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int Triangles = 0x0004;
    private const int Quads = 0x0007;
    private const int TextureMagFilter = 0x2800;
    private const int TextureMinFilter = 0x2801;
    private const int TextureWrapS = 0x2802;
    private const int TextureWrapT = 0x2803;
    private const int FilterNearest = 0x2600;
    private const int FilterLinear = 0x2601;
    private const int WrapClamp = 0x812F;
    private const int SweepInterval = 120;

    private readonly Dictionary<int, GpuTexture> textures = new();
    private readonly List<int> sweep = new();
    private readonly Func<Texture, Color32[]> readBack;
    private readonly int renderThread = Environment.CurrentManagedThreadId;
    private int framesSinceSweep;

    public RaylibRenderer() => readBack = ReadBack;

    /// <summary>Frames drawn so far.</summary>
    public int FramesRendered { get; private set; }

    /// <summary>When set, the frame numbered <see cref="CaptureFrame"/> (from 1) is saved here as it is drawn.</summary>
    public string? CapturePath { get; set; }

    public int CaptureFrame { get; set; }

    /// <summary>Set after the capture frame: whether the picture was written.</summary>
    public bool? CaptureSucceeded { get; private set; }

    public int TextureCount => textures.Count;

    /// <summary>Saves the next frame drawn at <paramref name="path"/> and forgets the last capture's result.</summary>
    public void CaptureNext(string path)
    {
        CapturePath = path;
        CaptureFrame = FramesRendered + 1;
        CaptureSucceeded = null;
    }

    /// <summary>Render textures drawn on the GPU; sampling one binds its picture there.</summary>
    internal RaylibOffscreen? Offscreen { get; set; }

    /// <summary>The engine's named shaders; batches of other materials draw with raylib's default shader.</summary>
    internal Shaders.RaylibShaders? Shaders { get; set; }

    /// <summary>Draws a list into whatever target is bound (a render texture), drawing it out before returning.</summary>
    internal void DrawList(RenderList list)
    {
        if (list.Replace)
        {
            Rlgl.DisableColorBlend();
        }
        DrawBatches(list);
        Rlgl.DrawRenderBatchActive();
        if (list.Replace)
        {
            Rlgl.EnableColorBlend();
        }
    }

    public void Render(RenderList list)
    {
        FramesRendered++;
        Raylib.BeginDrawing();
        var clear = (Color32)list.ClearColor;
        Raylib.ClearBackground(new Raylib_cs.Color(clear.r, clear.g, clear.b, clear.a));
        // Sprites may be mirrored by negative scale, and the y flip turns every winding anyway.
        Rlgl.DisableBackfaceCulling();
        DrawBatches(list);
        if (CapturePath is not null && FramesRendered == CaptureFrame)
        {
            Rlgl.DrawRenderBatchActive();
            Capture(CapturePath);
        }
        Raylib.EndDrawing();
        if (++framesSinceSweep >= SweepInterval)
        {
            framesSinceSweep = 0;
            SweepTextures();
            Offscreen?.Sweep();
        }
    }

    private void DrawBatches(RenderList list)
    {
        var vertices = list.Vertices;
        var indices = list.Indices;
        float height = list.ScreenHeight;
        var clip = default(Rect);
        foreach (ref readonly var batch in list.Batches)
        {
            if (batch.indexCount == 0)
            {
                continue;
            }
            if (batch.clip != clip)
            {
                // Scissor is GL state, not batch state: what is queued must be drawn under the old rectangle first.
                Rlgl.DrawRenderBatchActive();
                clip = batch.clip;
                if (clip.width > 0)
                {
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor((int)clip.x, (int)clip.y, (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
                }
                else
                {
                    Rlgl.DisableScissorTest();
                }
            }
            var texture = batch.texture ?? batch.material?.mainTexture;
            // rlSetTexture(0) keeps the previous texture rather than selecting white, so untextured batches name it.
            uint id = texture is null ? 0 : Upload(texture);
            if (id == 0)
            {
                id = Rlgl.GetTextureIdDefault();
            }
            // The shadow receiver's "_Color" is its shadow colour, not a tint.
            var tint = batch.material is { shader.tintsWithColor: true } m ? (Color32)m.color : Color32.white;
            bool tinted = tint != Color32.white;
            // Render textures drawn on the GPU keep GL's bottom-up rows, so their v needs no flip.
            bool flipV = !(texture is RenderTexture rt && Offscreen?.ColorTextureOf(rt) > 0);
            var shader = Shaders?.Find(batch.material);
            if (shader is not null)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginShaderMode(shader.Shader);
                Shaders!.Apply(shader, batch.material!, batch.properties, height);
            }

            Rlgl.SetTexture(id);
            int end = batch.firstIndex + batch.indexCount;
            int mode = -1;
            var color = new Color32(0, 0, 0, 0);
            bool colorSet = false;
            for (int i = batch.firstIndex; i + 2 < end;)
            {
                // Quads (the shape every sprite and glyph has) go as four vertices; anything else as triangles.
                int b = indices[i];
                bool quad = i + 5 < end && indices[i + 1] == b + 1 && indices[i + 2] == b + 2 && indices[i + 3] == b + 2 && indices[i + 4] == b + 3 && indices[i + 5] == b;
                int wanted = quad ? Quads : Triangles;
                if (wanted != mode)
                {
                    if (mode != -1)
                    {
                        Rlgl.End();
                    }
                    Rlgl.Begin(wanted);
                    // rlBegin of another mode starts a draw call with the default texture: name ours again.
                    Rlgl.SetTexture(id);
                    mode = wanted;
                    colorSet = false;
                }
                int count = quad ? 4 : 3;
                for (int k = 0; k < count; k++)
                {
                    ref readonly var v = ref vertices[quad ? b + k : indices[i + k]];
                    var c = v.color;
                    if (tinted)
                    {
                        c = new Color32((byte)(c.r * tint.r / 255), (byte)(c.g * tint.g / 255), (byte)(c.b * tint.b / 255), (byte)(c.a * tint.a / 255));
                    }
                    if (!colorSet || c != color)
                    {
                        RlglImmediate.Color4ub(c.r, c.g, c.b, c.a);
                        color = c;
                        colorSet = true;
                    }
                    RlglImmediate.TexCoord2f(v.uv0.X, flipV ? 1f - v.uv0.Y : v.uv0.Y);
                    if (shader is not null)
                    {
                        // rlgl batches carry no second UV set; the engine's shaders read it from the normal, which
                        // rlgl scales to length 1: (u, v, 1) keeps the ratios the shaders divide back out.
                        RlglImmediate.Normal3f(v.uv1.X, v.uv1.Y, 1f);
                    }
                    RlglImmediate.Vertex2f(v.position.X, height - v.position.Y);
                }
                i += quad ? 6 : 3;
            }
            if (mode != -1)
            {
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
            if (shader is not null)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.EndShaderMode();
            }
        }
        if (clip.width > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
    }

    /// <summary>The GPU copy of <paramref name="texture"/>, uploaded now if missing or out of date.</summary>
    internal uint Upload(Texture texture)
    {
        if (texture is RenderTexture rt && Offscreen?.ColorTextureOf(rt) is > 0 and var drawn)
        {
            return drawn;
        }
        bool known = textures.TryGetValue(texture.Id, out var gpu);
        if (texture.IsReleased)
        {
            if (known)
            {
                Rlgl.UnloadTexture(gpu.id);
                textures.Remove(texture.Id);
            }
            return 0;
        }
        if (known && gpu.version == texture.Version)
        {
            if (gpu.filter == texture.FilterMode)
            {
                return gpu.id;
            }
        }
        else
        {
            gpu = UploadPixels(texture, known, gpu);
        }
        int filter = texture.FilterMode == FilterMode.Point ? FilterNearest : FilterLinear;
        Rlgl.TextureParameters(gpu.id, TextureMagFilter, filter);
        Rlgl.TextureParameters(gpu.id, TextureMinFilter, filter);
        gpu.version = texture.Version;
        gpu.filter = texture.FilterMode;
        textures[texture.Id] = gpu;
        if (gpu.id != 0)
        {
            texture.LetGoOfPixels(readBack);
        }
        return gpu.id;
    }

    private static GpuTexture UploadPixels(Texture texture, bool known, GpuTexture gpu)
    {
        fixed (Color32* pixels = texture.Pixels)
        {
            if (known && gpu.width == texture.Width && gpu.height == texture.Height)
            {
                Rlgl.UpdateTexture(gpu.id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
                return gpu;
            }
            if (known)
            {
                Rlgl.UnloadTexture(gpu.id);
            }
            gpu.id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (gpu.id == 0)
            {
                Log.Error($"{texture} could not be uploaded to the GPU; it draws white");
            }
            gpu.width = texture.Width;
            gpu.height = texture.Height;
            gpu.owner ??= new WeakReference<Texture>(texture);
            Rlgl.TextureParameters(gpu.id, TextureWrapS, WrapClamp);
            Rlgl.TextureParameters(gpu.id, TextureWrapT, WrapClamp);
            return gpu;
        }
    }

    /// <summary>A texture's pixels from its GPU copy, for a texture that let go of its own (the GPU copy is the truth).</summary>
    private Color32[] ReadBack(Texture texture)
    {
        if (Environment.CurrentManagedThreadId != renderThread)
        {
            throw new InvalidOperationException($"{texture}: its pixels live on the GPU and can be read back on the drawing thread only");
        }
        var back = new Color32[texture.Width * texture.Height];
        if (!textures.TryGetValue(texture.Id, out var gpu) || gpu.id == 0)
        {
            Log.Error($"{texture}: its pixels were let go and its GPU copy is gone; it reads as transparent");
            return back;
        }
        void* read = Rlgl.ReadTexturePixels(gpu.id, gpu.width, gpu.height, PixelFormat.UncompressedR8G8B8A8);
        if (read is null)
        {
            Log.Error($"{texture}: its pixels could not be read back from the GPU; it reads as transparent");
            return back;
        }
        try
        {
            new ReadOnlySpan<Color32>(read, back.Length).CopyTo(back);
        }
        finally
        {
            Raylib.MemFree(read);
        }
        return back;
    }

    private void SweepTextures()
    {
        sweep.Clear();
        foreach (var (key, gpu) in textures)
        {
            if (!gpu.owner!.TryGetTarget(out var t) || t.IsReleased)
            {
                sweep.Add(key);
            }
        }
        foreach (var key in sweep)
        {
            Rlgl.UnloadTexture(textures[key].id);
            textures.Remove(key);
        }
    }

    private void Capture(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            CaptureSucceeded = Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        if (CaptureSucceeded == true)
        {
            Log.Info($"saved frame {FramesRendered} to {path}");
        }
        else
        {
            Log.Error($"could not save frame {FramesRendered} to {path}");
        }
    }

    /// <summary>Frees every GPU texture; call while the window is still open.</summary>
    public void Dispose()
    {
        Shaders?.Dispose();
        Offscreen?.Dispose();
        foreach (var gpu in textures.Values)
        {
            Rlgl.UnloadTexture(gpu.id);
        }
        textures.Clear();
    }

    private struct GpuTexture
    {
        public uint id;
        public int version;
        public int width, height;
        public FilterMode filter;
        public WeakReference<Texture>? owner;
    }
}
