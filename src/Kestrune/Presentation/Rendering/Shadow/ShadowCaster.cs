using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Rendering;
using DeviceSystem = Kestrune.Util.System;

namespace Kestrune.Rendering.Shadow;

/// <summary>
/// On the camera object: every frame it redraws one screen-sized shadow texture from every registered shadow renderer,
/// through a command buffer its camera runs after it has rendered. Renderers of one key that share an alpha texture in
/// a row become one mesh and one draw; meshes and property blocks are reused, so a steady scene allocates nothing.
/// </summary>
public class ShadowCaster : Behaviour, ILateUpdate
{
    private static readonly HostState<Dictionary<string, List<ShadowRenderer>>> registry = new(() => new Dictionary<string, List<ShadowRenderer>>(StringComparer.Ordinal));
    private static readonly int alphaFromRedProp = Shader.PropertyToID("_AlphaFromRed");

    private RenderTexture? shadowMap;
    private int alphaProp;
    private readonly List<Vector3> verts = new();
    private readonly List<int> tris = new();
    private readonly List<Vector2> texCoord = new();
    private CommandBuffer? buffer;
    private Material? material;
    private readonly List<Mesh> meshBuffer = new();
    private int meshCount;
    private readonly List<MaterialPropertyBlock> blockBuffer = new();
    private int blockCount;
    private Camera? cam;

    /// <summary>The registered renderers by key, in registration order; process-wide, fresh with each engine host.</summary>
    public static Dictionary<string, List<ShadowRenderer>> renderers => registry.Value;

    /// <summary>Draws issued by the last redraw (one per batch of a shared alpha texture).</summary>
    public int DrawsLastFrame => meshCount;

    public static void Register(ShadowRenderer rdr)
    {
        var key = rdr.GetKey();
        if (!renderers.TryGetValue(key, out var list))
        {
            list = new List<ShadowRenderer>();
            renderers[key] = list;
        }
        list.Add(rdr);
    }

    public static void Unregister(ShadowRenderer rdr)
    {
        var all = renderers;
        var key = rdr.GetKey();
        if (!all.TryGetValue(key, out var list))
        {
            return;
        }
        list.Remove(rdr);
        if (list.Count == 0)
        {
            all.Remove(key);
        }
        if (all.Count == 0)
        {
            SpriteShadowRenderer.Clear();
            TreeShadowRenderer.Clear();
        }
    }

    public RenderTexture? GetShadowMap() => shadowMap;

    protected override void Awake() => Create();

    protected override void OnEnable()
    {
        cam = GetComponent<Camera>();
        if (cam is null)
        {
            Log.Error($"shadow caster '{name}' is not on a camera: no shadows are drawn");
            return;
        }
        if (buffer is not null)
        {
            cam.AddCommandBuffer(CameraEvent.AfterEverything, buffer);
        }
    }

    protected override void OnDisable()
    {
        if (cam is not null && buffer is not null)
        {
            cam.RemoveCommandBuffer(CameraEvent.AfterEverything, buffer);
        }
    }

    protected override void OnDestroy() => shadowMap?.Release();

    public void LateUpdate()
    {
        if (shadowMap is null)
        {
            return;
        }
        if (shadowMap.Width != DeviceSystem.ScreenWidth || shadowMap.Height != DeviceSystem.ScreenHeight)
        {
            Resize();
        }
        shadowMap.DiscardContents();
        if (buffer is null)
        {
            Create();
        }
        var b = buffer!;
        b.Clear();
        b.SetRenderTarget(shadowMap);
        b.ClearRenderTarget(true, true, new Color(0f, 0f, 0f, 0f));
        meshCount = 0;
        blockCount = 0;
        Texture? batchTexture = null;
        bool batchAlphaInRed = false;
        foreach (var pair in renderers)
        {
            foreach (var r in pair.Value)
            {
                if (!IsAlive(r))
                {
                    continue;
                }
                var a = r.GetAlpha();
                if (!ReferenceEquals(a, batchTexture))
                {
                    DrawBatch(batchTexture, batchAlphaInRed);
                    batchTexture = a;
                    batchAlphaInRed = r.AlphaInRed;
                }
                Append(r);
            }
            DrawBatch(batchTexture, batchAlphaInRed);
        }
        // The camera runs the buffer once it has rendered this frame (the receivers sample the texture drawn last frame).
    }

    private void Create()
    {
        alphaProp = Shader.PropertyToID("_AlphaTex");
        material = new Material(Shader.Find("Sprites/_ShadowRenderer") ?? throw new InvalidOperationException("the shadow shader 'Sprites/_ShadowRenderer' is not known to the engine"));
        buffer = new CommandBuffer("ShadowCaster");
        // NOTE: the engine keeps every render texture as 8-bit RGBA; the single-channel label is what the device would get.
        shadowMap ??= new RenderTexture(DeviceSystem.ScreenWidth, DeviceSystem.ScreenHeight, 0, RenderTextureFormat.R8, "shadow map");
        if (cam is not null && isActiveAndEnabled)
        {
            cam.AddCommandBuffer(CameraEvent.AfterEverything, buffer);
        }
    }

    // The texture follows the screen: a resized window gets a new texture of its size, and the receivers are told.
    private void Resize()
    {
        shadowMap?.Release();
        shadowMap = new RenderTexture(DeviceSystem.ScreenWidth, DeviceSystem.ScreenHeight, 0, RenderTextureFormat.R8, "shadow map");
        foreach (var receiver in GameObject.FindObjectsOfType<ShadowReceiver>())
        {
            receiver.Apply(this);
        }
    }

    private void Append(ShadowRenderer r)
    {
        var m = r.GetMatrix();
        var data = r.GetMeshData();
        if (data is null)
        {
            return;
        }
        int start = verts.Count;
        foreach (var v in data.vertices)
        {
            verts.Add(m.MultiplyPoint3x4(v));
        }
        foreach (var uv in data.uv)
        {
            texCoord.Add(uv);
        }
        foreach (var i in data.tris)
        {
            tris.Add(i + start);
        }
    }

    private void DrawBatch(Texture? t, bool alphaInRed)
    {
        if (verts.Count == 0)
        {
            return;
        }
        Mesh mesh;
        if (meshCount < meshBuffer.Count)
        {
            // PERF: the pooled mesh is overwritten in place (same-sized buffers are reused) rather than emptied first.
            mesh = meshBuffer[meshCount];
        }
        else
        {
            mesh = new Mesh("shadow batch");
            meshBuffer.Add(mesh);
        }
        meshCount++;
        mesh.SetVertices(verts);
        mesh.SetUVs(0, texCoord);
        mesh.SetTriangles(tris, 0);
        MaterialPropertyBlock block;
        if (blockCount < blockBuffer.Count)
        {
            block = blockBuffer[blockCount];
            block.Clear();
        }
        else
        {
            block = new MaterialPropertyBlock();
            blockBuffer.Add(block);
        }
        blockCount++;
        if (t is not null)
        {
            block.SetTexture(alphaProp, t);
            if (alphaInRed)
            {
                block.SetFloat(alphaFromRedProp, 1f);
            }
        }
        buffer!.DrawMesh(mesh, Matrix4.identity, material, 0, 0, block);
        verts.Clear();
        texCoord.Clear();
        tris.Clear();
    }
}
