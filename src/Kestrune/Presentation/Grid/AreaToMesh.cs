/*
 * Draws grid areas as a translucent fill with a line along each outline. ConstructMesh asks
 * AreaUtility for the outlines in cell units, then passes the grid to two steps that read the
 * stored list: one triangulates each outline and combines the results into a single mesh, the
 * other gives each outline a child line renderer. Both convert cell corners through WorldPoints,
 * so fill and lines follow the same points. Changing a field shows only after the next
 * ConstructMesh.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Kestrune.Extensions;
using Kestrune.Geometry;
using Kestrune.Rendering;

namespace Kestrune.Grid;

/// <summary>
/// A coloured overlay of grid areas: the outline of each connected group of areas (or of the grid they leave free), a
/// filled mesh of those outlines and a ribbon along each. It changes only when <see cref="ConstructMesh"/> is called.
/// </summary>
public class AreaToMesh : Behaviour
{
    public SimpleGrid? grid;
    public SimpleGridArea[]? areas;
    public Color areaColor = new(1f, 0.5f, 0.5f, 0.5f);
    /// <summary>
    /// When set, the free region is cut from the Rect of the first area's own Grid, while the
    /// resulting corners are placed with the grid field above.
    /// </summary>
    public bool negate;
    public Color lineColor = Color.red;
    public Material? lineMaterial;
    public float lineWidth = 0.2f;
    public bool lineShadow = true;
    public Vector3 shadowOffset = new(0f, -0.06f, 0f);
    /// <summary>
    /// Cell units, X as column and Y as row; replaced by each rebuild that has areas.
    /// </summary>
    public List<Vector2[]> outlines = new();

    private MeshFilter? filter;
    private readonly List<SimpleLineRenderer> ribbons = new();

    protected override void Awake()
    {
        filter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        var renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        renderer.sortingLayerName = "Default";
        renderer.sortingOrder = -2;
    }

    /// <summary>Rebuilds the outlines, the filled mesh and the ribbons; nothing without areas.</summary>
    public void ConstructMesh()
    {
        // This comes before the grid check, so an overlay without areas needs no grid, and the
        // previous mesh and ribbons stay as they were.
        if (areas is not { Length: > 0 })
        {
            return;
        }
        var g = grid ?? throw new InvalidOperationException($"area overlay '{name}' has no grid to place its outlines on");
        outlines = AreaUtility.GetOutlines(areas, negate);
        BuildFilledMesh(g);
        UpdateRibbons(g);
    }

    private void BuildFilledMesh(SimpleGrid g)
    {
        var combine = new CombineInstance[outlines.Count];
        for (int o = 0; o < outlines.Count; o++)
        {
            var outline = outlines[o];
            var outlineMesh = new Mesh("area outline")
            {
                vertices = WorldPoints(g, outline),
            };
            // Triangulated in flat cell space; the indices fit the vertices because WorldPoints
            // returns one point per outline point in the same order.
            outlineMesh.triangles = new Triangulator(outline).Triangulate();
            outlineMesh.uv = outline;
            outlineMesh.SetColor(areaColor);
            outlineMesh.RecalculateBounds();
            combine[o] = new CombineInstance { mesh = outlineMesh, transform = Matrix4.identity };
        }
        var mesh = new Mesh("area overlay");
        mesh.CombineMeshes(combine, mergeSubMeshes: true, useMatrices: true);
        // Still null if ConstructMesh runs before Awake.
        filter ??= GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        filter.sharedMesh = mesh;
    }

    private void UpdateRibbons(SimpleGrid g)
    {
        ribbons.Clear();
        foreach (var r in GetComponentsInChildren<SimpleLineRenderer>(includeInactive: true))
        {
            // A line renderer on this object itself is left out, since switching off a surplus
            // ribbon would switch off the whole overlay.
            if (!ReferenceEquals(r.gameObject, gameObject))
            {
                ribbons.Add(r);
            }
        }
        for (int i = 0; i < outlines.Count; i++)
        {
            SimpleLineRenderer line;
            // Ribbon i serves outline i. With two ribbons and three outlines, two are reused and
            // one is created; a later rebuild with one outline deactivates ribbons 1 and 2, which
            // the inactive-inclusive search can find again.
            if (i < ribbons.Count)
            {
                line = ribbons[i];
            }
            else
            {
                var child = new GameObject("LineRenderer");
                child.AddComponent<MeshFilter>();
                child.AddComponent<MeshRenderer>();
                child.transform.SetParent(transform, false);
                child.transform.localPosition = Vector3.Zero;
                child.transform.localScale = Vector3.One;
                line = child.AddComponent<SimpleLineRenderer>();
                ribbons.Add(line);
            }
            line.gameObject.SetActive(true);
            line.positions = WorldPoints(g, outlines[i]);
            line.color = lineColor;
            line.SetMaterial(lineMaterial);
            line.lineWidth = lineWidth;
            line.shadow = lineShadow;
            line.shadowOffset = shadowOffset;
            if (line.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.sortingLayerName = "Default";
                renderer.sortingOrder = -2;
            }
            line.CreateMesh();
        }
        for (int i = outlines.Count; i < ribbons.Count; i++)
        {
            ribbons[i].gameObject.SetActive(false);
        }
    }

    // Outline points are cell corners: each is the bottom-left anchor of the cell it starts.
    private static Vector3[] WorldPoints(SimpleGrid g, Vector2[] outline)
    {
        var points = new Vector3[outline.Length];
        for (int i = 0; i < outline.Length; i++)
        {
            // GetPosition takes the row first, hence Y before X. A corner on the far edge, such as
            // X = 5 in a five-column grid, names a column outside the grid, which GetPosition
            // accepts.
            points[i] = g.GetPosition((int)outline[i].Y, (int)outline[i].X, SpriteAlignment.BottomLeft);
        }
        return points;
    }
}
