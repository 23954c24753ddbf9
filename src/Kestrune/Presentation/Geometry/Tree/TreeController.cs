/*
 * Gathers the meshes of the AnimatedTree components below this object into a single mesh in its
 * own space, then rewrites that mesh's colours on each Update. Bake has to come first: it fills
 * trees, vertIndex and bakedMesh, then calls Start, which prepares the two colour arrays Update
 * needs. Without them Update does nothing, and ClearBaking returns to that state by setting them
 * to null.
 */
using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Kestrune.Geometry.Tree;

/// <summary>
/// Bakes the trees below it into one mesh with one colour array and drives their wind data: a forest becomes one draw
/// with one colour upload per frame.
/// </summary>
public class TreeController : Behaviour, IUpdate
{
    public int[] vertIndex = Array.Empty<int>();
    public AnimatedTree[] trees = Array.Empty<AnimatedTree>();
    public Mesh? bakedMesh;
    public Color[]? baseColors;
    public Color[]? meshColors;

    /// <summary>Merges every tree below into one mesh (the trees' own objects are deactivated), then runs a first frame.</summary>
    public void Bake()
    {
        // Baking deactivates each tree, so a second Bake would miss them if inactive ones were
        // left out.
        var found = GetComponentsInChildren<AnimatedTree>(includeInactive: true);
        trees = found.OrderByDescending(t => t.transform.position.Z).ToArray();
        // The extra entry closes the last range, so tree i owns vertIndex[i] up to but not
        // including vertIndex[i + 1]: trees of 8 and 12 vertices give 0, 8, 20.
        vertIndex = new int[trees.Length + 1];
        var materials = new List<Material>();
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var tris = new List<int>();
        var toLocal = transform.worldToLocalMatrix;
        for (int i = 0; i < trees.Length; i++)
        {
            var mesh = trees[i].Bake(out var mat);
            // Takes a vertex from the tree's space to the world and from there into this object's
            // space.
            var m = toLocal * trees[i].transform.localToWorldMatrix;
            if (mat is not null && !materials.Contains(mat))
            {
                materials.Add(mat);
            }
            int start = vertices.Count;
            vertIndex[i] = start;
            foreach (var v in mesh.VertexSpan)
            {
                vertices.Add(m.MultiplyPoint3x4(v));
            }
            uvs.AddRange(mesh.uv);
            colors.AddRange(mesh.colors);
            foreach (var t in mesh.GetIndexSpan(0))
            {
                // Each mesh numbers its vertices from 0, so index 2 of a tree that starts at 8
                // becomes 10.
                tris.Add(t + start);
            }
        }
        vertIndex[trees.Length] = vertices.Count;
        if (materials.Count > 1)
        {
            Log.Warning($"tree controller '{name}' bakes trees of {materials.Count} textures into one mesh: all of them draw with the first one's");
        }
        var baked = new Mesh($"{name} trees");
        baked.SetVertices(vertices);
        baked.SetUVs(0, uvs);
        baked.colors = colors.ToArray();
        baked.SetTriangles(tris, 0);
        bakedMesh = baked;
        (GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>()).sharedMesh = baked;
        (GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>()).sharedMaterials = materials.ToArray();
        Start();
        Update();
    }

    /// <summary>Gives the trees back their own objects and drops the baked mesh.</summary>
    public void ClearBaking()
    {
        foreach (var t in trees)
        {
            t.ClearBaking();
        }
        if (GetComponent<MeshFilter>() is { } filter)
        {
            filter.sharedMesh = null;
        }
        trees = Array.Empty<AnimatedTree>();
        bakedMesh = null;
        baseColors = null;
        meshColors = null;
    }

    protected override void Start()
    {
        Shader.SetGlobalMatrix("_TreeFacingCamMatrix", Matrix4.Rotate(Quaternion.CreateFromAxisAngle(transform.right, 45f * Mathf.Deg2Rad)));
        if (bakedMesh is not null)
        {
            baseColors = bakedMesh.colors;
            meshColors = new Color[baseColors.Length];
        }
    }

    public void Update()
    {
        if (baseColors is null || meshColors is null || bakedMesh is null)
        {
            return;
        }
        // SetEffect multiplies the alpha already in the array, so each frame has to start from the
        // base weights. Without the copy, a weight of 0.5 under an effect of 0.8 would go to 0.4,
        // then 0.32, and fade away.
        Array.Copy(baseColors, meshColors, baseColors.Length);
        for (int i = 0; i < trees.Length; i++)
        {
            trees[i].SetEffect(meshColors, vertIndex[i], vertIndex[i + 1]);
        }
        bakedMesh.SetColors(meshColors.AsSpan());
    }
}
