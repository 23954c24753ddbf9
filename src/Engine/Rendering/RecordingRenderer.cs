using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// The headless renderer: keeps a copy of the last frame's batches and vertices for tests to inspect, and draws
/// render textures on the CPU (<see cref="SoftwareRasterizer"/>) so off-screen pictures can be read back.
/// </summary>
public sealed class RecordingRenderer : IRenderer, IOffscreenRenderer
{
    private readonly SoftwareRasterizer rasterizer = new();

    private readonly List<DrawBatch> batches = new();
    private readonly List<Vertex> vertices = new();
    private readonly List<int> indices = new();
    private string? capturePath;

    public int FramesRendered { get; private set; }
    public IReadOnlyList<DrawBatch> LastBatches => batches;
    public IReadOnlyList<Vertex> LastVertices => vertices;
    public IReadOnlyList<int> LastIndices => indices;

    /// <summary>Turn off to keep benchmarks and long soaks from copying every frame.</summary>
    public bool KeepCopies { get; set; } = true;

    /// <summary>After <see cref="CaptureNext"/>: null until the next frame was drawn, then whether its picture was written.</summary>
    public bool? CaptureSucceeded { get; private set; }

    /// <summary>Why the last capture failed; empty after a success.</summary>
    public string CaptureError { get; private set; } = string.Empty;

    /// <summary>
    /// Draws the next frame on the CPU as well and saves it as a PNG at <paramref name="path"/> (its folder must exist).
    /// Costly for a large screen: meant for the odd picture of a scripted run, not for every frame.
    /// </summary>
    public void CaptureNext(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        capturePath = path;
        CaptureSucceeded = null;
        CaptureError = string.Empty;
    }

    public void Render(RenderList list)
    {
        FramesRendered++;
        if (capturePath is { } path)
        {
            capturePath = null;
            Capture(list, path);
        }
        if (!KeepCopies)
        {
            return;
        }
        batches.Clear();
        vertices.Clear();
        indices.Clear();
        foreach (var b in list.Batches)
        {
            batches.Add(b);
        }
        foreach (var v in list.Vertices)
        {
            vertices.Add(v);
        }
        foreach (var i in list.Indices)
        {
            indices.Add(i);
        }
    }

    /// <summary>Off-screen passes drawn so far (camera renders, blits, command buffer targets).</summary>
    public int OffscreenPasses => rasterizer.PassesDrawn;

    /// <summary>Name of the texture the last off-screen pass drew into.</summary>
    public string? LastOffscreenTarget { get; private set; }

    /// <summary>A blit on the CPU, straight from texture to texture.</summary>
    public void Blit(Texture source, RenderTexture dest, Material? material)
    {
        LastOffscreenTarget = dest.Name;
        rasterizer.Blit(source, dest, material);
    }

    public void RenderToTexture(RenderTexture target, RenderList list, bool clear, Color clearColor)
    {
        LastOffscreenTarget = target.Name;
        rasterizer.RenderToTexture(target, list, clear, clearColor);
    }

    public void ReadPixels(RenderTexture source, Span<Color32> into) => rasterizer.ReadPixels(source, into);

    /// <summary>Batches that sample the texture named <paramref name="name"/>.</summary>
    public IEnumerable<DrawBatch> BatchesWithTexture(string name) => batches.Where(b => b.texture?.Name == name);

    private void Capture(RenderList list, string path)
    {
        int width = Math.Max(1, list.ScreenWidth), height = Math.Max(1, list.ScreenHeight);
        var target = new RenderTexture(width, height, 0, RenderTextureFormat.ARGB32, "Screenshot");
        try
        {
            rasterizer.RenderToTexture(target, list, true, Color.black);
            File.WriteAllBytes(path, Imaging.PngCodec.Encode(target.Pixels, width, height));
            CaptureSucceeded = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CaptureError = $"cannot write the picture {path}: {e.Message}";
            CaptureSucceeded = false;
        }
        finally
        {
            target.Release();
        }
    }
}
