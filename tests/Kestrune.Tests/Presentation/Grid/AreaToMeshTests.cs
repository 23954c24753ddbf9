/*
 * Exercises AreaToMesh, which turns grid areas into a filled mesh plus one line ribbon per
 * outline. Each test starts a headless host, creates the arena grid, hangs an overlay on it, sets
 * the areas and then calls ConstructMesh by hand. Results are read back from the overlay's
 * outlines, its MeshFilter and MeshRenderer, and the SimpleLineRenderer children. Outlines are in
 * cell units (column, row), while mesh vertices are in world units.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Kestrune.Grid;
using Kestrune.Rendering;

namespace Kestrune.Tests.Presentation.Grid;

public sealed class AreaToMeshTests
{
    private static AreaToMesh Overlay(SimpleGrid grid)
    {
        var overlay = new GameObject("overlay").AddComponent<AreaToMesh>();
        overlay.grid = grid;
        return overlay;
    }

    /// <summary>
    /// Inactive children are included because surplus ribbons are hidden, not removed, and would
    /// otherwise drop out of the count.
    /// </summary>
    private static SimpleLineRenderer[] Ribbons(AreaToMesh overlay) => overlay.GetComponentsInChildren<SimpleLineRenderer>(includeInactive: true);

    [Fact]
    public void The_human_areas_give_one_filled_outline_of_their_half_with_one_ribbon_at_order_minus_two()
    {
        using var host = new HeadlessHost();
        var grid = ArenaGrid.Create<SimpleGrid>();
        var overlay = Overlay(grid);
        // B1 and B2 lie inside B0, so three areas must still give one outline.
        overlay.areas = new[] { ArenaGrid.Area(grid, "B0", 0, 16, 0, 17), ArenaGrid.Area(grid, "B1", 7, 16, 0, 8), ArenaGrid.Area(grid, "B2", 7, 16, 9, 17) };

        overlay.ConstructMesh();

        Assert.Single(overlay.outlines);
        var mesh = overlay.GetComponent<MeshFilter>()!.sharedMesh!;
        // One vertex per outline point: the fill adds no points of its own.
        Assert.Equal(overlay.outlines[0].Length, mesh.vertexCount);
        var renderer = overlay.GetComponent<MeshRenderer>()!;
        Assert.Equal(-2, renderer.sortingOrder);
        // Cell corners land on the world: column 0 at x −9, row 17 at z 1.
        var box = mesh.bounds;
        Assert.Equal(-9f, box.min.X, 4);
        Assert.Equal(9f, box.max.X, 4);
        // Rows run towards smaller z: row 0 starts at z 18, and the seventeen rows 0 to 16 end at
        // z 1.
        Assert.Equal(1f, box.min.Z, 4);
        Assert.Equal(18f, box.max.Z, 4);
        Assert.All(mesh.colors32, c => Assert.Equal((Color32)overlay.areaColor, c));
        float area = 0f;
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            // The mesh lies flat on the ground, so the area is taken from x and z. Absolute values
            // are summed, so overlapping triangles would push the total above 18 × 17 = 306.
            area += MathF.Abs(((b.X - a.X) * (c.Z - a.Z)) - ((b.Z - a.Z) * (c.X - a.X))) * 0.5f;
        }
        Assert.Equal(18f * 17f, area, 2);
        var ribbon = Assert.Single(Ribbons(overlay));
        Assert.Equal("LineRenderer", ribbon.name);
        Assert.Equal(-2, ribbon.GetComponent<MeshRenderer>()!.sortingOrder);
        // The ribbon follows the very points of the fill, in the same order, so the border cannot
        // drift from the surface.
        Assert.Equal(mesh.vertices, ribbon.positions);
    }

    [Fact]
    public void A_rebuild_with_fewer_outlines_hides_the_surplus_ribbons_and_a_later_one_shows_them_again()
    {
        using var host = new HeadlessHost();
        var grid = ArenaGrid.Create<SimpleGrid>();
        var overlay = Overlay(grid);
        var a1 = ArenaGrid.Area(grid, "A1", 19, 28, 0, 7);
        var a2 = ArenaGrid.Area(grid, "A2", 19, 28, 10, 17);
        var b0 = ArenaGrid.Area(grid, "B0", 0, 16, 0, 17);

        // No two of these touch: columns 8 and 9 separate A1 from A2, and rows 17 and 18 separate
        // both from B0.
        overlay.areas = new[] { a1, a2, b0 };
        overlay.ConstructMesh();
        Assert.Equal(3, overlay.outlines.Count);
        // Keeps the ribbons of the first build so that later builds can be compared with the same
        // objects.
        var made = Ribbons(overlay);
        Assert.Equal(3, made.Length);

        overlay.areas = new[] { b0 };
        overlay.ConstructMesh();
        // Ribbons are reused from the front of the list, so the one outline left takes the first
        // ribbon whatever area it showed before.
        Assert.Equal(new[] { true, false, false }, made.Select(r => r.gameObject.activeSelf));

        overlay.areas = new[] { a1, b0 };
        overlay.ConstructMesh();
        Assert.Equal(new[] { true, true, false }, made.Select(r => r.gameObject.activeSelf));
        // The same three ribbons again: the rebuilds neither created nor destroyed one.
        Assert.Equal(made, Ribbons(overlay));
    }

    [Fact]
    public void Negated_it_draws_the_part_of_the_grid_the_areas_leave_free()
    {
        using var host = new HeadlessHost();
        var grid = ArenaGrid.Create<SimpleGrid>();
        var overlay = Overlay(grid);
        overlay.negate = true;
        // The areas cover rows 0 to 16 and 19 to 35, which leaves rows 17 and 18 over the full
        // width, a band from y = 17 to 19 in cell units.
        overlay.areas = new[] { ArenaGrid.Area(grid, "A0", 19, 35, 0, 17), ArenaGrid.Area(grid, "B0", 0, 16, 0, 17) };

        overlay.ConstructMesh();

        var seam = Assert.Single(overlay.outlines);
        Assert.Equal(new[] { new Vector2(0, 17), new Vector2(0, 19), new Vector2(18, 19), new Vector2(18, 17) }, seam);
    }

    [Fact]
    public void Without_areas_nothing_is_built_and_an_area_without_a_grid_is_named()
    {
        using var host = new HeadlessHost();
        var grid = ArenaGrid.Create<SimpleGrid>();
        var overlay = Overlay(grid);

        // The first call runs with areas never set and the second with an empty array; both must
        // return without making a mesh.
        overlay.ConstructMesh();
        overlay.areas = Array.Empty<SimpleGridArea>();
        overlay.ConstructMesh();

        Assert.Null(overlay.GetComponent<MeshFilter>()!.sharedMesh);
        // The overlay has a grid here but the area does not, and the message has to name the
        // area's object so that it can be found in a scene.
        overlay.areas = new[] { new GameObject("stray").AddComponent<SimpleGridArea>() };
        var error = Assert.Throws<InvalidOperationException>(overlay.ConstructMesh);
        Assert.Contains("'stray' has no grid", error.Message);
    }
}
