using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Rendering;
using Raylib_cs;
using Texture = Engine.Rendering.Texture;

namespace Engine.Desktop;

/// <summary>
/// Draws a frame's render list in the window: the whole list's vertices go to the GPU in one upload, then one draw call
/// per batch, switching shader only when it changes. Textures go to the GPU the
/// first time a batch uses them and again only when their version changes; released or collected textures are freed
/// by a sweep every couple of seconds. Screen y (origin bottom-left) and UV v (origin bottom-left) are turned to
/// raylib's top-left conventions here and nowhere else.
/// </summary>
internal sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int TextureMagFilter = 0x2800;
    private const int TextureMinFilter = 0x2801;
    private const int TextureWrapS = 0x2802;
    private const int TextureWrapT = 0x2803;
    private const int FilterNearest = 0x2600;
    private const int FilterLinear = 0x2601;
    private const int WrapClamp = 0x812F;
    private const int SweepInterval = 120;

    private readonly Dictionary<int, GpuTexture> textures = new();
    private readonly VertexStream stream = new();
    private StreamVertex[] gpuVertices = new StreamVertex[6144];
    private DrawRange[] ranges = new DrawRange[256];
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
        // Whatever rlgl still queues was meant to go under this list.
        Rlgl.DrawRenderBatchActive();
        int count = FillVertices(list);
        if (count == 0)
        {
            return;
        }
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        stream.Upload(gpuVertices, count);
        var clip = default(Rect);
        uint program = 0;
        Shaders.RaylibShaders.Variant? applied = null;
        Engine.Rendering.Material? appliedMaterial = null;
        MaterialPropertyBlock? appliedProperties = null;
        var batches = list.Batches;
        for (int i = 0; i < batches.Length; i++)
        {
            ref readonly var batch = ref batches[i];
            var range = ranges[i];
            if (range.Count == 0)
            {
                continue;
            }
            if (batch.clip != clip)
            {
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
            uint id = texture is null ? 0 : Upload(texture);
            if (id == 0)
            {
                id = Rlgl.GetTextureIdDefault();
            }
            var shader = Shaders?.Find(batch.material);
            uint wanted = shader is null ? Rlgl.GetShaderIdDefault() : shader.Shader.Id;
            if (wanted != program)
            {
                program = wanted;
                BeginProgram(program, shader, mvp);
                applied = null;
            }
            if (shader is not null && (shader != applied || batch.material != appliedMaterial || batch.properties != appliedProperties))
            {
                Shaders!.Apply(shader, batch.material!, batch.properties, list.ScreenHeight);
                (applied, appliedMaterial, appliedProperties) = (shader, batch.material, batch.properties);
            }
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(id);
            VertexStream.Draw(range.First, range.Count);
        }
        VertexStream.End();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (clip.width > 0)
        {
            Rlgl.DisableScissorTest();
        }
    }

    /// <summary>
    /// Writes every batch's triangles, one vertex per index, in raylib's conventions (y down, v flipped except for GPU
    /// render textures, the material tint applied) and notes each batch's range; returns the vertex count.
    /// </summary>
    private int FillVertices(RenderList list)
    {
        var vertices = list.Vertices;
        var indices = list.Indices;
        var batches = list.Batches;
        float height = list.ScreenHeight;
        if (ranges.Length < batches.Length)
        {
            Array.Resize(ref ranges, Math.Max(batches.Length, ranges.Length * 2));
        }
        int n = 0;
        for (int bi = 0; bi < batches.Length; bi++)
        {
            ref readonly var batch = ref batches[bi];
            int count = batch.indexCount - (batch.indexCount % 3);
            ranges[bi] = new DrawRange(n, count);
            if (count == 0)
            {
                continue;
            }
            if (gpuVertices.Length < n + count)
            {
                Array.Resize(ref gpuVertices, Math.Max(n + count, gpuVertices.Length * 2));
            }
            var texture = batch.texture ?? batch.material?.mainTexture;
            // The shadow receiver's "_Color" is its shadow colour, not a tint.
            var tint = batch.material is { shader.tintsWithColor: true } m ? (Color32)m.color : Color32.white;
            bool tinted = tint != Color32.white;
            // Render textures drawn on the GPU keep GL's bottom-up rows, so their v needs no flip.
            bool flipV = !(texture is RenderTexture rt && Offscreen?.ColorTextureOf(rt) > 0);
            var output = gpuVertices.AsSpan(n, count);
            var source = indices.Slice(batch.firstIndex, count);
            for (int k = 0; k < source.Length; k++)
            {
                ref readonly var v = ref vertices[source[k]];
                var c = v.color;
                if (tinted)
                {
                    c = new Color32((byte)(c.r * tint.r / 255), (byte)(c.g * tint.g / 255), (byte)(c.b * tint.b / 255), (byte)(c.a * tint.a / 255));
                }
                output[k] = new StreamVertex
                {
                    x = v.position.X,
                    y = height - v.position.Y,
                    u = v.uv0.X,
                    v = flipV ? 1f - v.uv0.Y : v.uv0.Y,
                    u2 = v.uv1.X,
                    v2 = v.uv1.Y,
                    color = c,
                    teamColor = v.teamColor,
                };
            }
            n += count;
        }
        return n;
    }

    /// <summary>Makes a shader current with the frame's matrix, the main texture in unit 0 and no diffuse tint.</summary>
    private static void BeginProgram(uint id, Shaders.RaylibShaders.Variant? shader, System.Numerics.Matrix4x4 mvp)
    {
        int* locs = shader is null ? Rlgl.GetShaderLocsDefault() : shader.Shader.Locs;
        Rlgl.EnableShader(id);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        int unit = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &unit, (int)ShaderUniformDataType.Int, 1);
        var white = new System.Numerics.Vector4(1f);
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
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
        stream.Dispose();
        Shaders?.Dispose();
        Offscreen?.Dispose();
        foreach (var gpu in textures.Values)
        {
            Rlgl.UnloadTexture(gpu.id);
        }
        textures.Clear();
    }

    private readonly record struct DrawRange(int First, int Count);

    private struct GpuTexture
    {
        public uint id;
        public int version;
        public int width, height;
        public FilterMode filter;
        public WeakReference<Texture>? owner;
    }
}
