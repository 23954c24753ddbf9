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

    public int FramesRendered { get; private set; }
    public IReadOnlyList<DrawBatch> LastBatches => batches;
    public IReadOnlyList<Vertex> LastVertices => vertices;
    public IReadOnlyList<int> LastIndices => indices;

    /// <summary>Turn off to keep benchmarks and long soaks from copying every frame.</summary>
    public bool KeepCopies { get; set; } = true;

    public void Render(RenderList list)
    {
        FramesRendered++;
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
}
