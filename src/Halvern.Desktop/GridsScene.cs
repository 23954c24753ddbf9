using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Kestrune.Geometry.Tree;
using Kestrune.Grid;
using Kestrune.Rendering.Shadow;

namespace Halvern.Desktop;

/// <summary>
/// The arena's grid and the looks of a level until the battlefield uses them: the 18 × 36 world grid under the arena
/// camera, the human's three placement areas as one overlay with its ribbon, units casting shadows onto a receiving
/// ground, and a baked row of trees swaying in the wind beyond the computer's edge.
/// </summary>
public static class GridsScene
{
    public const string SceneName = "grids";

    public static readonly Color GroundColor = new(0.36f, 0.55f, 0.3f, 1f);
    public static readonly Color AreaColor = new(0.35f, 0.6f, 1f, 0.45f);
    public static readonly Color LineColor = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>Where the units stand (world x, z); the third one hovers.</summary>
    public static readonly Vector3[] Units = { new(-5f, 0f, 8f), new(4f, 0f, 12f), new(0f, 2.5f, 4f), new(-3f, 0f, -8f), new(5f, 0f, -6f) };

    /// <summary>The x of each tree of the row, all at <see cref="TreeZ"/>.</summary>
    public static readonly float[] TreeXs = { -9f, -5.5f, -2f, 1.5f, 5f, 8.5f };

    public const float TreeZ = -19f;

    /// <summary>Units stand and trees grow facing the camera: their up leans back by the camera's pitch.</summary>
    public static readonly Quaternion FacingCamera = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -55f * Mathf.Deg2Rad);

    public static void Build(EngineHost host)
    {
        var camera = ArenaCamera();
        Ground();
        var grid = WorldGrid();
        HumanAreas(grid);
        var unitSheet = UnitSheet();
        for (int i = 0; i < Units.Length; i++)
        {
            Unit(unitSheet, i);
        }
        Trees();
        _ = camera;
        _ = host;
    }

    /// <summary>Orthographic at (0, 30, 21) looking at the origin, size 20, casting the shadows.</summary>
    public static Camera ArenaCamera()
    {
        var go = new GameObject("ArenaCamera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0f, 30f, 21f);
        go.transform.LookAt(Vector3.Zero);
        var camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 20f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 200f;
        camera.backgroundColor = new Color(0.12f, 0.14f, 0.2f, 1f);
        go.AddComponent<ShadowCaster>();
        return camera;
    }

    private static void Ground()
    {
        var go = new GameObject("GroundPlane") { tag = "GroundPlane" };
        var mesh = new Mesh("ground")
        {
            vertices = new[] { new Vector3(-14f, 0f, -24f), new Vector3(-14f, 0f, 24f), new Vector3(14f, 0f, 24f), new Vector3(14f, 0f, -24f) },
        };
        mesh.triangles = new[] { 0, 1, 2, 2, 3, 0 };
        mesh.colors32 = Enumerable.Repeat((Color32)GroundColor, 4).ToArray();
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(Shader.ShadowReceiverName) { mainTexture = Solid("ground", Color.white) };
        renderer.sortingOrder = -10;
        go.AddComponent<ShadowReceiver>().shadowColor = new Color(0.45f, 0.45f, 0.55f, 1f);
    }

    private static SimpleGrid WorldGrid()
    {
        var go = new GameObject("WorldGrid") { tag = "WorldGrid" };
        go.transform.position = new Vector3(-9f, 0f, 18f);
        // Grid-local x along world +x, grid-local y along world −z: row 0 is the human's back edge.
        go.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var grid = go.AddComponent<SimpleGrid>();
        grid.ColWidth = 1f;
        grid.RowHeight = 1f;
        grid.SetSize(36, 18);
        return grid;
    }

    private static void HumanAreas(SimpleGrid grid)
    {
        var overlay = new GameObject("HumanAreas").AddComponent<AreaToMesh>();
        overlay.grid = grid;
        overlay.areaColor = AreaColor;
        overlay.lineColor = LineColor;
        overlay.lineWidth = 0.3f;
        overlay.lineMaterial = new Material("Sprites/Default") { mainTexture = Solid("ribbon", Color.white) };
        overlay.areas = new[] { Area(grid, "B0", 0, 16, 0, 17), Area(grid, "B1", 7, 16, 0, 8), Area(grid, "B2", 7, 16, 9, 17) };
        overlay.GetComponent<MeshRenderer>()!.sharedMaterial = new Material("Sprites/Default") { mainTexture = Solid("area", Color.white) };
        overlay.ConstructMesh();
    }

    /// <summary>An area over rows and columns (inclusive) of the grid, its corners at the corner cells' centres.</summary>
    public static SimpleGridArea Area(SimpleGrid grid, string name, int minRow, int maxRow, int minCol, int maxCol)
    {
        var area = new GameObject(name).AddComponent<SimpleGridArea>();
        area.Grid = grid;
        area.SetMinMax(grid.GetPosition(minRow, minCol), grid.GetPosition(maxRow, maxCol));
        return area;
    }

    private static void Unit(Texture sheet, int index)
    {
        var go = new GameObject($"Unit {index}");
        go.transform.position = Units[index];
        go.transform.rotation = FacingCamera;
        // Two figures on one sheet: the units share one shadow draw.
        var sprite = new Sprite(sheet, new Rect(index % 2 * 32, 0, 32, 48), new Vector2(0.5f, 0f), 16f, $"unit {index % 2}");
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.flipX = index == 3;
        var shadow = go.AddComponent<SpriteShadowRenderer>();
        // Laid down below the feet, flattened and leaning away from the light.
        shadow.scale = new Vector2(1f, -0.45f);
        shadow.skew = new Vector2(0.7f, 0f);
        shadow.ComputeSkewMatrix();
    }

    private static void Trees()
    {
        var wind = new GameObject("Wind").AddComponent<WindController>();
        wind.transform.position = new Vector3(-12f, 0f, TreeZ);
        wind.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        wind.bend = 14f;
        wind.windSpeed = 6f;
        wind.windFrequency = 2.2f;
        wind.noiseParam = new[] { 1f, 0.43f };
        var sprite = new Sprite(TreePicture(), new Rect(0, 0, 48, 72), new Vector2(0.5f, 0f), 20f, "tree");
        var forest = new GameObject("Trees").AddComponent<TreeController>();
        foreach (var x in TreeXs)
        {
            var tree = new GameObject("Tree");
            tree.transform.SetParent(forest.transform, false);
            tree.transform.position = new Vector3(x, 0f, TreeZ);
            tree.transform.rotation = FacingCamera;
            tree.AddComponent<AnimatedTree>().sprite = sprite;
        }
        forest.Bake();
    }

    private static Texture Solid(string name, Color color)
    {
        var t = new Texture(4, 4, name);
        t.Fill(color);
        t.Apply();
        return t;
    }

    // Two figures side by side: a round head on a body, in two team-neutral colours.
    private static Texture UnitSheet()
    {
        var t = new Texture(64, 48, "units");
        for (int y = 0; y < 48; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                int lx = x % 32;
                bool body = lx >= 9 && lx < 23 && y >= 30 && y < 46 - 10;
                bool legs = (lx is >= 10 and < 14 or >= 18 and < 22) && y >= 36;
                float dx = lx - 15.5f, dy = y - 14f;
                bool head = (dx * dx) + (dy * dy) < 64f;
                bool torso = lx >= 8 && lx < 24 && y >= 20 && y < 38;
                Color32 c = x < 32 ? new Color32(220, 90, 60, 255) : new Color32(230, 200, 80, 255);
                t.SetPixel(x, y, head || torso || body || legs ? c : new Color32(0, 0, 0, 0));
            }
        }
        t.Apply();
        return t;
    }

    // A trunk under a round crown.
    private static Texture TreePicture()
    {
        var t = new Texture(48, 72, "tree");
        for (int y = 0; y < 72; y++)
        {
            for (int x = 0; x < 48; x++)
            {
                float dx = x - 23.5f, dy = y - 24f;
                bool crown = (dx * dx) + (dy * dy * 0.8f) < 400f;
                bool trunk = x >= 20 && x < 28 && y >= 36;
                Color32 c = crown ? new Color32(40, (byte)(120 + (y % 7 * 6)), 50, 255) : trunk ? new Color32(110, 70, 40, 255) : new Color32(0, 0, 0, 0);
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }
}
