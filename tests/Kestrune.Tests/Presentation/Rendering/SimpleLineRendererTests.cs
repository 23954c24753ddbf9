/*
 * Checks the ribbon mesh that SimpleLineRenderer builds from a list of points: counts, positions,
 * texture coordinates, colours and what happens with too few points. Each test opens a
 * HeadlessHost before making any object, sets the fields of a line from Line, calls CreateMesh and
 * reads the result through MeshOf.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Kestrune.Rendering;

namespace Kestrune.Tests.Presentation.Rendering;

public sealed class SimpleLineRendererTests
{
    private static SimpleLineRenderer Line(params Vector3[] points)
    {
        var go = new GameObject("line");
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var line = go.AddComponent<SimpleLineRenderer>();
        line.positions = points;
        return line;
    }

    private static Mesh MeshOf(SimpleLineRenderer line) => line.GetComponent<MeshFilter>()!.sharedMesh!;

    /// <summary>
    /// Four points in the ground plane, with sides of length 1: four segments when closed, three
    /// when open.
    /// </summary>
    private static readonly Vector3[] Square = { new(0, 0, 0), new(0, 0, 1), new(1, 0, 1), new(1, 0, 0) };

    /// <summary>
    /// Each segment has two triangles and each joint two more. Closed, 4 segments and 4 joints give
    /// 16 triangles or 48 indices; open, 3 segments and 2 joints give 10 or 30. The shadow doubles
    /// both counts.
    /// </summary>
    [Theory]
    [InlineData(true, false, 16, 48)]
    [InlineData(false, false, 12, 30)]
    [InlineData(true, true, 32, 96)]
    [InlineData(false, true, 24, 60)]
    public void A_square_has_four_vertices_and_up_to_four_triangles_per_segment(bool loop, bool shadow, int vertices, int indices)
    {
        using var host = new HeadlessHost();
        var line = Line(Square);
        line.loop = loop;
        line.shadow = shadow;

        line.CreateMesh();

        var mesh = MeshOf(line);
        Assert.Equal(vertices, mesh.vertexCount);
        Assert.Equal(indices, mesh.triangles.Length);
        Assert.All(mesh.triangles, i => Assert.InRange(i, 0, vertices - 1));
        if (loop && !shadow)
        {
            // The last joint closes onto the first segment's start edge.
            Assert.Equal(new[] { 14, 15, 1, 14, 1, 0 }, mesh.triangles[^6..]);
        }
    }

    [Fact]
    public void The_ribbon_spreads_along_the_direction_crossed_with_up()
    {
        using var host = new HeadlessHost();
        var line = Line(new Vector3(0, 0, 0), new Vector3(10, 0, 0));
        // Without corner handling the ends stay exactly at x 0 and 10.
        line.corner = false;
        line.loop = false;
        line.up = Vector3.UnitZ;

        line.CreateMesh();

        // The line runs along x and up is z, so the width spreads along y, half a unit to each
        // side, with the positive side first in each pair.
        Assert.Equal(new[] { new Vector3(0, 0.5f, 0), new Vector3(0, -0.5f, 0), new Vector3(10, 0.5f, 0), new Vector3(10, -0.5f, 0) }, MeshOf(line).vertices);
    }

    [Fact]
    public void Corners_pull_each_segment_in_by_half_a_width()
    {
        using var host = new HeadlessHost();
        var line = Line(new Vector3(0, 0, 0), new Vector3(10, 0, 0));
        line.loop = false;
        line.lineWidth = 2f;

        line.CreateMesh();

        var v = MeshOf(line).vertices;
        // Half of the width 2 is taken off both ends, even though this line has no joint: 0
        // becomes 1 and 10 becomes 9.
        Assert.Equal(1f, v[0].X, 5);
        Assert.Equal(9f, v[2].X, 5);
    }

    [Fact]
    public void Tiled_u_runs_with_the_length_in_line_widths()
    {
        using var host = new HeadlessHost();
        var line = Line(new Vector3(0, 0, 0), new Vector3(3, 0, 0), new Vector3(3, 0, 2));
        line.loop = false;
        line.textureTile = true;
        line.lineWidth = 0.5f;

        line.CreateMesh();

        var uv = MeshOf(line).uv;
        // The first segment is 3 long, or 6 widths of 0.5; the second adds 2 / 0.5 = 4 and ends at
        // 10. Segments share no vertices, so the value 6 appears four times.
        Assert.Equal(new[] { 0f, 0f, 6f, 6f, 6f, 6f, 10f, 10f }, uv.Select(u => u.X));
        Assert.Equal(new[] { 0f, 1f, 0f, 1f }, uv[4..].Select(u => u.Y));
    }

    [Fact]
    public void The_shadow_copy_comes_first_in_half_bright_colour_and_the_line_keeps_its_gradient()
    {
        using var host = new HeadlessHost();
        var line = Line(Square);
        line.color = new Color(0.8f, 0.4f, 1f, 0.9f);
        line.shadow = true;
        line.shadowOffset = new Vector3(0f, -0.06f, 0f);
        line.useColorGrandient = true;
        line.Gradient = new Gradient
        {
            colorKeys = new[] { new GradientColorKey(Color.green, 0f), new GradientColorKey(Color.green, 1f) },
            alphaKeys = new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) },
        };

        line.CreateMesh();

        var mesh = MeshOf(line);
        var colors = mesh.colors;
        // The first 16 vertices are the shadow: half of the line's plain colour, not of the
        // gradient, with alpha kept at 0.9.
        Assert.All(colors[..16], c => Assert.Equal(new Color(0.4f, 0.2f, 0.5f, 0.9f), c));
        Assert.All(colors[16..], c => Assert.Equal(Color.green, c));
        Assert.Equal(-0.06f, mesh.vertices[0].Y, 5);
        Assert.Equal(0f, mesh.vertices[16].Y, 5);
    }

    [Fact]
    public void Without_points_the_mesh_stays_as_it_was_and_the_log_says_why()
    {
        using var host = new HeadlessHost();
        var line = Line(Square);
        line.CreateMesh();
        var before = MeshOf(line);
        var log = new RecordingLogSink();
        // Sinks are registered globally, so the finally block takes this one out even when
        // CreateMesh throws.
        Log.AddSink(log);
        try
        {
            // An empty array and null are treated alike: CreateMesh returns without touching the
            // mesh it built before.
            line.positions = Array.Empty<Vector3>();
            line.CreateMesh();
            line.positions = null;
            line.CreateMesh();
        }
        finally
        {
            Log.RemoveSink(log);
        }

        Assert.Same(before, MeshOf(line));
        Assert.True(log.Contains(LogLevel.Error, "'line' has no points"));
    }

    [Fact]
    public void A_single_point_without_loop_makes_an_empty_ribbon()
    {
        using var host = new HeadlessHost();
        var line = Line(new Vector3(1, 2, 3));
        line.loop = false;

        line.CreateMesh();

        // One point makes no segment when the line is open. Unlike a line with no points, it does
        // get a mesh, one with zero vertices.
        Assert.Equal(0, MeshOf(line).vertexCount);
    }
}
