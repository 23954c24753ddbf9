using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Builds the frame's render list: each camera by depth draws the renderers it sees in sorting order, then the debug
/// drawings, then the screen overlays. Buffers are reused, so a steady frame allocates nothing.
/// </summary>
public sealed class RenderSystem
{
    private readonly EngineHost host;
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<IOverlayRenderer> overlays = new();
    private readonly RenderList list = new();
    private readonly Comparison<IOverlayRenderer> compareOverlays = new OverlayComparer().Compare;
    private SortEntry[] sortBuffer = new SortEntry[256];
    private SortEntry[] sorted = new SortEntry[256];
    private Renderer?[] visible = new Renderer?[256];
    // Each camera's draw order of its last frame, so several cameras do not undo each other's.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Camera, DrawOrder> lastOrders = new();
    private readonly RenderList offscreenList = new();
    private readonly RenderList commandList = new();
    private readonly SoftwareRasterizer cpuFallback = new();
    private bool camerasDirty;

    internal RenderSystem(EngineHost host) => this.host = host;

    private IOffscreenRenderer? offscreen;

    /// <summary>Draws into render textures and reads them back: the one set, else the host's renderer when it can, else the CPU.</summary>
    public IOffscreenRenderer Offscreen => offscreen ?? host.Renderer as IOffscreenRenderer ?? cpuFallback;

    /// <summary>Sets what draws render textures (the window's GPU renderer); null returns to the default.</summary>
    public void SetOffscreen(IOffscreenRenderer? renderer) => offscreen = renderer;

    /// <summary>The pool behind <see cref="RenderTexture.GetTemporary"/>.</summary>
    public RenderTexturePool Temporaries { get; } = new();

    public IReadOnlyList<Camera> Cameras => cameras;

    public int RendererCount => renderers.Count;

    /// <summary>The list built by the last frame.</summary>
    public RenderList LastList => list;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
            {
                if (c.CompareTag("MainCamera"))
                {
                    return c;
                }
            }
            return null;
        }
    }

    internal void AddCamera(Camera c)
    {
        if (!cameras.Contains(c))
        {
            cameras.Add(c);
            camerasDirty = true;
        }
    }

    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    internal void AddRenderer(Renderer r) => renderers.Add(r);

    internal void RemoveRenderer(Renderer r) => renderers.Remove(r);

    public void AddOverlay(IOverlayRenderer o)
    {
        if (!overlays.Contains(o))
        {
            overlays.Add(o);
        }
    }

    public void RemoveOverlay(IOverlayRenderer o) => overlays.Remove(o);

    internal void RenderFrame()
    {
        list.Clear();
        list.ScreenWidth = host.Screen.width;
        list.ScreenHeight = host.Screen.height;
        list.ClearColor = Color.black;
        if (camerasDirty)
        {
            camerasDirty = false;
            cameras.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        }
        bool first = true;
        foreach (var cam in cameras)
        {
            if (cam.targetTexture is not null)
            {
                // Only render textures take a camera's picture; a plain texture target draws nothing (and says so on demand).
                if (cam.targetTexture is RenderTexture { IsReleased: false })
                {
                    RenderCamera(cam);
                }
                continue;
            }
            if (cam.clearFlags == CameraClearFlags.SolidColor || cam.clearFlags == CameraClearFlags.Skybox)
            {
                if (first)
                {
                    list.ClearColor = cam.backgroundColor;
                }
                else
                {
                    list.AddRect(cam.pixelRect, cam.backgroundColor);
                }
            }
            first = false;
            DrawCamera(cam);
            RunCommandBuffers(cam, list);
        }
        if (MainCamera is { } main && host.DebugDraw.Shapes.Count > 0)
        {
            DrawDebug(new RenderContext(main, list));
        }
        if (overlays.Count > 0)
        {
            CollectionsMarshal.AsSpan(overlays).Sort(compareOverlays);
            foreach (var o in overlays)
            {
                list.SetClip(default);
                o.EmitOverlay(list);
            }
            list.SetClip(default);
        }
        host.Renderer.Render(list);
        Temporaries.Trim();
    }

    /// <summary>Renders <paramref name="cam"/> now into its target texture, then runs its command buffers.</summary>
    public void RenderCamera(Camera cam)
    {
        if (cam.targetTexture is not RenderTexture target)
        {
            Log.Warning($"camera '{cam.name}' renders on demand only into a render texture; it has {(cam.targetTexture is null ? "none" : "a plain texture")}");
            return;
        }
        if (target.IsReleased)
        {
            Log.Warning($"camera '{cam.name}' cannot render into released {target}");
            return;
        }
        offscreenList.Clear();
        offscreenList.ScreenWidth = target.Width;
        offscreenList.ScreenHeight = target.Height;
        DrawCamera(cam, offscreenList);
        bool clear = cam.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox;
        Offscreen.RenderToTexture(target, offscreenList, clear, cam.backgroundColor);
        RunCommandBuffers(cam, null);
    }

    /// <summary>Draws what <paramref name="emit"/> adds (a UI subtree, say) into <paramref name="target"/> at once.</summary>
    public void RenderInto(RenderTexture target, Action<RenderList> emit, bool clear, Color clearColor)
    {
        offscreenList.Clear();
        offscreenList.ScreenWidth = target.Width;
        offscreenList.ScreenHeight = target.Height;
        emit(offscreenList);
        Offscreen.RenderToTexture(target, offscreenList, clear, clearColor);
    }

    /// <summary>Copies <paramref name="source"/> into <paramref name="dest"/> through <paramref name="material"/> (or as it is).</summary>
    public void Blit(Texture source, RenderTexture dest, Material? material)
    {
        // PERF: headless blits (a blurred background blurs every frame) skip the general triangle path.
        switch (Offscreen)
        {
            case RecordingRenderer recording:
                recording.Blit(source, dest, material);
                return;
            case SoftwareRasterizer software:
                software.Blit(source, dest, material);
                return;
        }
        offscreenList.Clear();
        offscreenList.ScreenWidth = dest.Width;
        offscreenList.ScreenHeight = dest.Height;
        offscreenList.Replace = true;
        offscreenList.AddQuad(source, material, new Vector2(0, 0), new Vector2(0, dest.Height), new Vector2(dest.Width, dest.Height), new Vector2(dest.Width, 0), new Rect(0, 0, 1, 1), Color.white);
        Offscreen.RenderToTexture(dest, offscreenList, false, Color.clear);
    }

    /// <summary>Runs a command buffer through <paramref name="cam"/>; draws without a target go to <paramref name="cameraList"/> (the frame) or the camera's texture.</summary>
    public void ExecuteCommandBuffer(CommandBuffer buffer, Camera? cam, RenderList? cameraList)
    {
        RenderTexture? target = null;
        bool pendingClear = false;
        Color clearColor = Color.clear;
        commandList.Clear();
        foreach (var c in buffer.Commands)
        {
            switch (c.kind)
            {
                case CommandBuffer.CommandKind.SetTarget:
                    Flush(target, ref pendingClear, clearColor, cam, cameraList);
                    target = c.target;
                    break;
                case CommandBuffer.CommandKind.Clear:
                    Flush(target, ref pendingClear, clearColor, cam, cameraList);
                    pendingClear = c.clearColor;
                    clearColor = c.color;
                    break;
                case CommandBuffer.CommandKind.DrawMesh:
                    if (cam is null)
                    {
                        Log.Warning($"command buffer '{buffer.name}' draws a mesh but no camera is there to see it");
                        break;
                    }
                    var drawTarget = target ?? (cameraList is null ? cam.targetTexture as RenderTexture : null);
                    var into = drawTarget is null ? cameraList : commandList;
                    if (into is null)
                    {
                        break;
                    }
                    var rect = drawTarget is null ? cam.pixelRect : new Rect(cam.rect.x * drawTarget.Width, cam.rect.y * drawTarget.Height, cam.rect.width * drawTarget.Width, cam.rect.height * drawTarget.Height);
                    var ctx = new RenderContext(cam, into, rect);
                    if (c.mesh is { } mesh && c.subMesh >= 0 && c.subMesh < mesh.subMeshCount)
                    {
                        MeshDrawing.Emit(ctx, mesh, c.subMesh, c.matrix, c.material, c.block, Color.white);
                    }
                    break;
                case CommandBuffer.CommandKind.Blit:
                    Flush(target, ref pendingClear, clearColor, cam, cameraList);
                    if (c.source is { } src && c.target is { } dst)
                    {
                        Blit(src, dst, c.material);
                    }
                    break;
            }
        }
        Flush(target, ref pendingClear, clearColor, cam, cameraList);
    }

    private void Flush(RenderTexture? target, ref bool pendingClear, Color clearColor, Camera? cam, RenderList? cameraList)
    {
        var drawTarget = target ?? (cameraList is null ? cam?.targetTexture as RenderTexture : null);
        if (drawTarget is not null && (pendingClear || commandList.IndexCount > 0))
        {
            commandList.ScreenWidth = drawTarget.Width;
            commandList.ScreenHeight = drawTarget.Height;
            Offscreen.RenderToTexture(drawTarget, commandList, pendingClear, clearColor);
        }
        else if (drawTarget is null && pendingClear && cameraList is not null && cam is not null)
        {
            cameraList.AddRect(cam.pixelRect, clearColor);
        }
        pendingClear = false;
        commandList.Clear();
    }

    private void RunCommandBuffers(Camera cam, RenderList? cameraList)
    {
        var buffers = cam.CommandBufferList;
        for (int i = 0; i < buffers.Count; i++)
        {
            try
            {
                ExecuteCommandBuffer(buffers[i].Buffer, cam, cameraList);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"command buffer '{buffers[i].Buffer.name}' of camera '{cam.name}' failed");
            }
        }
    }

    /// <summary>Draws what <paramref name="cam"/> sees into <paramref name="target"/>; used for render textures too.</summary>
    public void DrawCamera(Camera cam, RenderList? target = null)
    {
        var ctx = new RenderContext(cam, target ?? list);
        int n = 0;
        foreach (var r in renderers)
        {
            if (!r.isVisible || (cam.cullingMask & (1 << r.gameObject.layer)) == 0)
            {
                continue;
            }
            if (n == sortBuffer.Length)
            {
                Array.Resize(ref sortBuffer, n * 2);
                Array.Resize(ref sorted, n * 2);
                Array.Resize(ref visible, n * 2);
            }
            sortBuffer[n] = new SortEntry(SortingLayer.GetLayerValueFromID(r.sortingLayerID), r.sortingOrder,
                Vector3.DistanceSquared(ctx.CameraPosition, r.transform.position), n);
            visible[n] = r;
            n++;
        }
        SortDrawOrder(cam, n);
        for (int i = 0; i < n; i++)
        {
            var r = visible[sorted[i].Sequence]!;
            try
            {
                r.Emit(ctx);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{r} failed to draw");
            }
        }
        Array.Clear(visible, 0, n);
    }

    // Most frames draw in the order of the frame before: try that order first and check it in one pass, and sort
    // only when something moved. Keys are unique (they end in the sequence), so an order that checks sorted is the
    // one a sort would give.
    private void SortDrawOrder(Camera cam, int n)
    {
        var last = lastOrders.GetValue(cam, static _ => new DrawOrder());
        if (last.Order.Length < n)
        {
            last.Order = new int[sortBuffer.Length];
            last.Count = -1;
        }
        var lastOrder = last.Order;
        var entries = sorted.AsSpan(0, n);
        bool inOrder = n == last.Count;
        if (inOrder)
        {
            for (int i = 0; i < n; i++)
            {
                entries[i] = sortBuffer[lastOrder[i]];
                if (i > 0 && entries[i - 1].CompareTo(entries[i]) > 0)
                {
                    inOrder = false;
                }
            }
        }
        if (!inOrder)
        {
            sortBuffer.AsSpan(0, n).CopyTo(entries);
            entries.Sort();
        }
        for (int i = 0; i < n; i++)
        {
            lastOrder[i] = entries[i].Sequence;
        }
        last.Count = n;
    }

    private sealed class DrawOrder
    {
        public int[] Order = Array.Empty<int>();
        public int Count = -1;
    }

    private void DrawDebug(in RenderContext ctx)
    {
        foreach (var s in host.DebugDraw.Shapes)
        {
            Color32 c = s.color;
            switch (s.kind)
            {
                case DebugShapeKind.Line:
                    list.AddLine(ctx.ToScreen(s.a), ctx.ToScreen(s.b), 2f, c);
                    break;
                case DebugShapeKind.Point:
                    var p = ctx.ToScreen(s.a);
                    list.AddRect(new Rect(p.X - 3, p.Y - 3, 6, 6), c);
                    break;
                case DebugShapeKind.Circle:
                    DrawCircle(ctx, s.a, s.b, s.radius, c);
                    break;
                case DebugShapeKind.WireSphere:
                    DrawCircle(ctx, s.a, Vector3.UnitX, s.radius, c);
                    DrawCircle(ctx, s.a, Vector3.UnitY, s.radius, c);
                    DrawCircle(ctx, s.a, Vector3.UnitZ, s.radius, c);
                    break;
            }
        }
    }

    private void DrawCircle(in RenderContext ctx, Vector3 center, Vector3 normal, float radius, Color32 c)
    {
        normal = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY;
        var u = Vector3.Normalize(Vector3.Cross(normal, MathF.Abs(normal.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(normal, u);
        const int segments = 32;
        var prev = ctx.ToScreen(center + (u * radius));
        for (int i = 1; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var next = ctx.ToScreen(center + (((u * MathF.Cos(a)) + (v * MathF.Sin(a))) * radius));
            list.AddLine(prev, next, 2f, c);
            prev = next;
        }
    }

    /// <summary>
    /// A renderer's draw-order key: sorting layer, then order in layer, then far before near, then the order the
    /// renderers were found in (the sequence, which also finds the renderer). The fields pack into two integers
    /// compared directly, and the entry holds no reference, so sorting thousands calls no comparison delegate and
    /// pays no write barrier.
    /// </summary>
    private readonly struct SortEntry : IComparable<SortEntry>
    {
        private readonly ulong layerAndOrder;
        private readonly ulong distanceAndSequence;

        public SortEntry(int layer, int order, float distance, int sequence)
        {
            layerAndOrder = ((ulong)(uint)(layer ^ int.MinValue) << 32) | (uint)(order ^ int.MinValue);
            distanceAndSequence = ((ulong)FarFirst(distance) << 32) | (uint)sequence;
        }

        public int Sequence => (int)(uint)distanceAndSequence;

        public int CompareTo(SortEntry other)
        {
            int c = layerAndOrder.CompareTo(other.layerAndOrder);
            return c != 0 ? c : distanceAndSequence.CompareTo(other.distanceAndSequence);
        }

        // Larger distances give smaller keys; a distance that is not a number sorts after every other, as
        // float comparison ranks it below them all.
        private static uint FarFirst(float distance)
        {
            if (float.IsNaN(distance))
            {
                return uint.MaxValue;
            }
            uint bits = BitConverter.SingleToUInt32Bits(distance + 0f);
            uint ordered = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
            return ~ordered;
        }
    }

    private sealed class OverlayComparer : IComparer<IOverlayRenderer>
    {
        public int Compare(IOverlayRenderer? a, IOverlayRenderer? b) => (a?.OverlayOrder ?? 0).CompareTo(b?.OverlayOrder ?? 0);
    }
}
