using Engine.Mathematics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Render textures on the GPU: each engine <see cref="RenderTexture"/> gets a raylib render texture of its size the
/// first time something draws into it; lists are drawn into it at once (mid-frame is fine), and read back through the
/// GPU. Sampling a render texture binds this copy, so what was drawn is what is seen, without a trip through the CPU.
/// </summary>
internal sealed class RaylibOffscreen : IOffscreenRenderer, IDisposable
{
    private readonly RaylibRenderer renderer;
    private readonly Dictionary<int, (RenderTexture2D Target, WeakReference<RenderTexture> Owner)> targets = new();
    private readonly List<int> sweep = new();

    public RaylibOffscreen(RaylibRenderer renderer) => this.renderer = renderer;

    public int TargetCount => targets.Count;

    public void RenderToTexture(RenderTexture target, RenderList list, bool clear, Mathematics.Color clearColor)
    {
        var rt = Target(target);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(rt);
        if (clear)
        {
            Color32 c = clearColor;
            Raylib.ClearBackground(new Raylib_cs.Color(c.r, c.g, c.b, c.a));
        }
        Rlgl.DisableBackfaceCulling();
        renderer.DrawList(list);
        Raylib.EndTextureMode();
        target.NotifyDrawn();
    }

    public unsafe void ReadPixels(RenderTexture source, Span<Color32> into)
    {
        if (!targets.TryGetValue(source.Id, out var entry))
        {
            // Never drawn on the GPU: its CPU pixels are all there is.
            source.Pixels.AsSpan(0, Math.Min(into.Length, source.Pixels.Length)).CopyTo(into);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromTexture(entry.Target.Texture);
        try
        {
            // GL keeps the bottom row first; the engine's pixels start at the top.
            var data = new ReadOnlySpan<Color32>(image.Data, image.Width * image.Height);
            int w = Math.Min(image.Width, source.Width), h = Math.Min(image.Height, source.Height);
            for (int y = 0; y < h; y++)
            {
                var row = data.Slice((image.Height - 1 - y) * image.Width, w);
                var dest = into.Slice(y * source.Width, w);
                row.CopyTo(dest);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The GPU colour texture of a render texture that was drawn into, or 0.</summary>
    public uint ColorTextureOf(RenderTexture t)
    {
        if (t.IsReleased)
        {
            Free(t.Id);
            return 0;
        }
        return targets.TryGetValue(t.Id, out var e) ? e.Target.Texture.Id : 0;
    }

    /// <summary>Frees targets of released or collected render textures.</summary>
    public void Sweep()
    {
        sweep.Clear();
        foreach (var (id, e) in targets)
        {
            if (!e.Owner.TryGetTarget(out var t) || t.IsReleased)
            {
                sweep.Add(id);
            }
        }
        foreach (var id in sweep)
        {
            Free(id);
        }
    }

    private RenderTexture2D Target(RenderTexture t)
    {
        if (targets.TryGetValue(t.Id, out var e) && e.Target.Texture.Width == t.Width && e.Target.Texture.Height == t.Height)
        {
            return e.Target;
        }
        Free(t.Id);
        var rt = Raylib.LoadRenderTexture(t.Width, t.Height);
        if (t.FilterMode == FilterMode.Point)
        {
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Point);
        }
        else
        {
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        }
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        targets[t.Id] = (rt, new WeakReference<RenderTexture>(t));
        return rt;
    }

    private void Free(int id)
    {
        if (targets.Remove(id, out var e))
        {
            Raylib.UnloadRenderTexture(e.Target);
        }
    }

    public void Dispose()
    {
        foreach (var e in targets.Values)
        {
            Raylib.UnloadRenderTexture(e.Target);
        }
        targets.Clear();
    }
}
