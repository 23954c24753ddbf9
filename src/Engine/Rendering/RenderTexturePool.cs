using Engine.Timing;

namespace Engine.Rendering;

/// <summary>Temporary render textures of one host: lent by size and format, returned, and freed after some frames unused.</summary>
public sealed class RenderTexturePool
{
    /// <summary>A returned texture unused for this many frames is released.</summary>
    public const int KeepFrames = 60;

    private readonly List<RenderTexture> free = new();
    private readonly HashSet<RenderTexture> lent = new();

    public int FreeCount => free.Count;
    public int LentCount => lent.Count;

    internal RenderTexture Get(int width, int height, int depth, RenderTextureFormat format)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a temporary render texture needs a positive size, got {width}x{height}");
        }
        for (int i = 0; i < free.Count; i++)
        {
            var t = free[i];
            if (t.Width == width && t.Height == height && t.depth == depth && t.format == format)
            {
                free.RemoveAt(i);
                t.InPool = false;
                lent.Add(t);
                return t;
            }
        }
        var created = new RenderTexture(width, height, depth, format, $"Temporary {width}x{height}") { IsTemporary = true };
        lent.Add(created);
        return created;
    }

    internal void Return(RenderTexture t)
    {
        if (t.InPool)
        {
            throw new InvalidOperationException($"{t} was returned to the pool twice");
        }
        if (!lent.Remove(t))
        {
            throw new InvalidOperationException($"{t} did not come from RenderTexture.GetTemporary");
        }
        t.InPool = true;
        t.LastUsedFrame = Time.frameCount;
        free.Add(t);
    }

    /// <summary>Releases textures that waited in the pool too long; run once a frame.</summary>
    internal void Trim()
    {
        int now = Time.frameCount;
        for (int i = free.Count - 1; i >= 0; i--)
        {
            if (now - free[i].LastUsedFrame > KeepFrames)
            {
                free[i].Release();
                free.RemoveAt(i);
            }
        }
    }
}
