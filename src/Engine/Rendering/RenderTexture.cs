using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// A texture cameras, blits and command buffers draw into. The renderer keeps the picture (on the GPU in the window;
/// in <see cref="Texture.Pixels"/> headless); <see cref="Texture.ReadPixels(RenderTexture)"/> copies it into a CPU
/// texture. Temporary ones come from a pool of the running host and go back with <see cref="ReleaseTemporary"/>.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32, string name = "")
        : base(width, height, string.IsNullOrEmpty(name) ? $"RenderTexture {width}x{height}" : name, blankUntilUsed: true)
    {
        this.depth = depth;
        this.format = format;
    }

    /// <summary>The texture <see cref="Texture.ReadPixels(Mathematics.Rect, int, int)"/> reads from.</summary>
    public static RenderTexture? active { get; set; }

    public int depth { get; }
    public RenderTextureFormat format { get; }

    /// <summary>Bumped each time something is drawn into it; the window renderer uses it to know its copy is newer than the CPU pixels.</summary>
    public int ContentVersion { get; private set; }

    /// <summary>Whether it came from <see cref="GetTemporary"/> and is lent out.</summary>
    public bool IsTemporary { get; internal set; }

    internal bool InPool { get; set; }
    internal int LastUsedFrame { get; set; }

    public bool IsCreated() => !IsReleased;

    /// <summary>Makes sure the texture exists (it always does once constructed); true when usable.</summary>
    public bool Create() => !IsReleased;

    /// <summary>Lets the renderer drop what was drawn, before the whole texture is drawn again.</summary>
    public void DiscardContents()
    {
    }

    /// <summary>A texture of at least that size and format from the pool, or a new one.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32) =>
        EngineHost.RequireCurrent().Render.Temporaries.Get(width, height, depthBuffer, format);

    /// <summary>Returns a temporary texture to the pool; releasing one twice, or one not from the pool, fails.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture is not null)
        {
            EngineHost.RequireCurrent().Render.Temporaries.Return(texture);
        }
    }

    /// <summary>Called by renderers after drawing into it.</summary>
    public void NotifyDrawn() => ContentVersion++;
}
