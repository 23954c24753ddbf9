/*
 * Turns the live particles of the system on the same object into quads in the frame's draw list.
 * Emit reads the pool directly, moves local particles into world space, spans each square along
 * the camera's right and up axes and projects its corners to the screen. It only reads the system,
 * so stepping must already have happened for the frame to show new positions.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object as camera-facing squares of their size,
/// textured with the material's main texture and coloured by start colour times colour over life.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private ParticleSystem? system;

    public override void Emit(in RenderContext context)
    {
        system ??= GetComponent<ParticleSystem>();
        if (system is null || system.particleCount == 0)
        {
            return;
        }
        var live = system.Live;
        bool world = system.main.simulationSpace == ParticleSystemSimulationSpace.World;
        var m = transform.localToWorldMatrix;
        var right = Vector3.Transform(Vector3.UnitX, context.CameraRotation);
        var up = Vector3.Transform(Vector3.UnitY, context.CameraRotation);
        var overLife = system.colorOverLifetime;
        var mat = sharedMaterial;
        var texture = mat?.mainTexture;
        // Reserves four vertices and six indices per particle in one entry; b is added to the
        // indices written below.
        context.List.Add(texture, mat, PropertyBlock, live.Length * 4, live.Length * 6, out var v, out var idx, out int b);
        for (int i = 0; i < live.Length; i++)
        {
            var p = live[i];
            var centre = world ? p.position : m.MultiplyPoint3x4(p.position);
            float h = p.startSize * 0.5f;
            Color c = p.startColor;
            if (overLife.enabled)
            {
                // The fixed 0.5 keeps a two-colour blend steady over a particle's life.
                c *= overLife.color.Evaluate(p.age01, 0.5f);
            }
            Color32 c32 = c;
            var r = right * h;
            var u = up * h;
            v[(4 * i) + 0] = new Vertex(context.ToScreen(centre - r - u), new Vector2(0, 0), c32);
            v[(4 * i) + 1] = new Vertex(context.ToScreen(centre - r + u), new Vector2(0, 1), c32);
            v[(4 * i) + 2] = new Vertex(context.ToScreen(centre + r + u), new Vector2(1, 1), c32);
            v[(4 * i) + 3] = new Vertex(context.ToScreen(centre + r - u), new Vector2(1, 0), c32);
            // Two triangles share the diagonal: with b = 8, the second particle has k = 12 and
            // uses 12, 13, 14 and 14, 15, 12.
            int k = b + (4 * i);
            var t = idx.Slice(6 * i, 6);
            t[0] = k; t[1] = k + 1; t[2] = k + 2;
            t[3] = k + 2; t[4] = k + 3; t[5] = k;
        }
    }

    protected override void OnCloned(Engine.Core.Component source)
    {
        base.OnCloned(source);
        // Drops the cached reference so the clone looks up the system on its own object.
        system = null;
    }
}
