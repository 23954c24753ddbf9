/*
 * Tests the meshes that images build when sliced, filled, tiled or fitted to their sprite's
 * aspect, and the effects that alter a mesh after it is built. A helper adds an image with its
 * pivot at the bottom-left, applies a setup and settles the scene, so vertex positions read as
 * distances from that corner. The checks index vertices on the rule that a plain quad runs
 * bottom-left, top-left, top-right, bottom-right. The recorder's vertices, in contrast, are in
 * screen coordinates.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ImageTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    private static Sprite Sheet(float border = 0)
    {
        var t = new Texture(40, 40, "sheet");
        // The border is the same on all four sides. A border of 10 on the 40 pixel sheet cuts the
        // UVs at 0.25 and 0.75.
        return new Sprite(t, new Rect(0, 0, 40, 40), new Vector2(0.5f, 0.5f)) { border = new Vector4(border) };
    }

    private Image Built(Action<Image> setup, Vector2 size)
    {
        var img = UiScene.Add<Image>("img", scene.Canvas.transform, Vector2.Zero, size);
        img.rectTransform.pivot = Vector2.Zero;
        setup(img);
        scene.Settle();
        return img;
    }

    [Fact]
    public void Nine_slice_emits_nine_quads_column_by_column_from_the_bottom_left()
    {
        var img = Built(i => { i.sprite = Sheet(10); i.type = Image.Type.Sliced; }, new Vector2(200, 100));
        var v = img.MeshVertices;
        Assert.Equal(36, v.Length);
        // The borders keep their 10 units and the middle stretches: 200 - 10 = 190 across and 100
        // - 10 = 90 up.
        float[] xs = { 0, 10, 190, 200 }, ys = { 0, 10, 90, 100 };
        float[] us = { 0, 0.25f, 0.75f, 1 };
        (int dx, int dy)[] corners = { (0, 0), (0, 1), (1, 1), (1, 0) };
        for (int quad = 0; quad < 9; quad++)
        {
            // Quads climb a column before moving right: quad 5 is column 1, row 2, the middle of
            // the top edge.
            int col = quad / 3, row = quad % 3;
            for (int k = 0; k < 4; k++)
            {
                var p = v[(quad * 4) + k];
                Assert.Equal(new Vector3(xs[col + corners[k].dx], ys[row + corners[k].dy], 0), p.position);
                Assert.Equal(new Vector2(us[col + corners[k].dx], us[row + corners[k].dy]), p.uv0);
            }
        }
        Assert.Equal(54, img.MeshIndices.Length);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, img.MeshIndices[..6].ToArray());

        // As a triangle stream: entry 7 is the middle-left quad's top-left, on the line below the top row.
        var vh = new VertexHelper();
        foreach (var p in img.MeshVertices)
        {
            vh.AddVert(p);
        }
        var idx = img.MeshIndices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            vh.AddTriangle(idx[i], idx[i + 1], idx[i + 2]);
        }
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        Assert.Equal(54, stream.Count);
        // The stream holds one vertex per index, six for each quad. Entry 9 is the fourth of quad
        // 1, index 6, its top-right corner. Entry 12 opens quad 2, whose bottom-left is the same
        // point as entry 7.
        Assert.Equal(new Vector3(0, 90, 0), stream[7].position);
        Assert.Equal(new Vector3(10, 90, 0), stream[9].position);
        Assert.Equal(new Vector3(0, 90, 0), stream[12].position);

        // Without the centre the vertices stay where they were; only the centre's triangles go.
        img.fillCenter = false;
        scene.Settle();
        Assert.Equal(36, img.MeshVertices.Length);
        Assert.Equal(48, img.MeshIndices.Length);
        // The centre is quad 4, with vertices 16 to 19. Four quads of six indices come before it,
        // so entry 24 now belongs to quad 5 and names vertex 20.
        Assert.DoesNotContain(16, img.MeshIndices.ToArray());
        Assert.Equal(20, img.MeshIndices[24]);
    }

    [Fact]
    public void Nine_slice_borders_shrink_to_meet_in_a_rect_smaller_than_them()
    {
        // Two borders of 10 do not fit in a width of 10, so each shrinks to 5 and the middle
        // column has no width. The height of 40 has room, so the borders there stay 10.
        var img = Built(i => { i.sprite = Sheet(10); i.type = Image.Type.Sliced; }, new Vector2(10, 40));
        var v = img.MeshVertices;
        // Left edges of the bottom row's quads (quads 0, 3, 6), and bottom edges of the left column's (quads 0, 1, 2).
        Assert.Equal(new[] { 0f, 5f, 5f, 10f }, new[] { v[0].position.X, v[12].position.X, v[24].position.X, v[24 + 3].position.X });
        Assert.Equal(new[] { 0f, 10f, 30f, 40f }, new[] { v[0].position.Y, v[4].position.Y, v[8].position.Y, v[8 + 1].position.Y });
    }

    /// <summary>
    /// Each area is the amount times 10000. The radial amounts are ones where the swept angle
    /// covers the same fraction of the square: 0.125 of a turn is 45 degrees, a triangle of 50 x 50
    /// / 2 = 1250.
    /// </summary>
    public static TheoryData<Image.FillMethod, int, float, float> FillCases => new()
    {
        // method, origin, amount, expected covered area of a 100 x 100 rect
        { Image.FillMethod.Horizontal, 0, 0.25f, 2500f },
        { Image.FillMethod.Vertical, 1, 0.6f, 6000f },
        { Image.FillMethod.Radial90, 0, 0.5f, 5000f },
        { Image.FillMethod.Radial180, 0, 0.5f, 5000f },
        { Image.FillMethod.Radial360, 2, 0.25f, 2500f },
        { Image.FillMethod.Radial360, 0, 0.125f, 1250f },
        { Image.FillMethod.Radial360, 0, 1f, 10000f },
        { Image.FillMethod.Radial360, 0, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void Filled_images_cover_the_fraction_asked(Image.FillMethod method, int origin, float amount, float area)
    {
        var img = Built(i =>
        {
            i.sprite = Sheet();
            i.type = Image.Type.Filled;
            i.fillMethod = method;
            i.fillOrigin = origin;
            i.fillAmount = amount;
        }, new Vector2(100, 100));
        var v = img.MeshVertices;
        var idx = img.MeshIndices;
        float total = 0;
        for (int t = 0; t < idx.Length; t += 3)
        {
            var a = v[idx[t]].position;
            var b = v[idx[t + 1]].position;
            var c = v[idx[t + 2]].position;
            // Half the cross product of two edges is the triangle's area; the absolute value makes
            // the winding irrelevant. Overlapping triangles would be counted twice and push the
            // total over the expected area.
            total += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
            foreach (var p in new[] { v[idx[t]], v[idx[t + 1]], v[idx[t + 2]] })
            {
                // UVs follow the position over the whole sprite.
                Assert.Equal(p.position.X / 100f, p.uv0.X, 3);
                Assert.Equal(p.position.Y / 100f, p.uv0.Y, 3);
            }
        }
        // Zero decimals compares whole square units, which absorbs rounding in the vertices.
        Assert.Equal(area, total, 0);
    }

    [Fact]
    public void Radial_fill_sweeps_clockwise_from_its_origin()
    {
        // A quarter of a full turn from the top, clockwise, covers the top-right quarter.
        var img = Built(i => { i.type = Image.Type.Filled; i.fillOrigin = 2; i.fillAmount = 0.25f; }, new Vector2(100, 100));
        // The sweep turns around the centre, (50, 50), so no vertex may lie left of it or below
        // it; 0.01 allows for rounding.
        foreach (var p in img.MeshVertices)
        {
            Assert.True(p.position.X >= 50 - 0.01f && p.position.Y >= 50 - 0.01f, $"vertex {p.position} outside the top-right quarter");
        }
        // The same amount turned the other way mirrors the quarter to the left of the centre,
        // still in the upper half.
        img.fillClockwise = false;
        scene.Settle();
        foreach (var p in img.MeshVertices)
        {
            Assert.True(p.position.X <= 50 + 0.01f && p.position.Y >= 50 - 0.01f, $"vertex {p.position} outside the top-left quarter");
        }
    }

    [Fact]
    public void Tiled_image_repeats_the_sprite_and_cuts_the_last_tiles()
    {
        var img = Built(i => { i.sprite = Sheet(); i.type = Image.Type.Tiled; }, new Vector2(100, 40));
        var v = img.MeshVertices;
        // Tiles of 40 in a width of 100 make two and a half across and exactly one up, so there
        // are three quads.
        Assert.Equal(3 * 4, v.Length);
        // The third tile is half a tile: 20 units wide, half the texture.
        Assert.Equal(new Vector3(100, 40, 0), v[10].position);
        // Vertex 10 is the third quad's top-right corner. The tile is cut at 20 of its 40 units,
        // so U ends at 0.5 while V still reaches 1.
        Assert.Equal(new Vector2(0.5f, 1f), v[10].uv0);
    }

    [Fact]
    public void Preserve_aspect_and_native_size_follow_the_sprite()
    {
        var tex = new Texture(80, 40, "wide");
        var sprite = new Sprite(tex, new Rect(0, 0, 80, 40), new Vector2(0.5f, 0.5f));
        // The sprite is twice as wide as it is high, so it fills the width of 100 with a height of
        // 50. The spare height is left above it because the pivot is at the bottom.
        var img = Built(i => { i.sprite = sprite; i.preserveAspect = true; }, new Vector2(100, 100));
        var v = img.MeshVertices;
        Assert.Equal(new Vector3(0, 0, 0), v[0].position);
        Assert.Equal(new Vector3(100, 50, 0), v[2].position);
        img.SetNativeSize();
        Assert.Equal(new Vector2(80, 40), img.rectTransform.rect.size);
        Assert.Equal(80, img.preferredWidth);
    }

    [Fact]
    public void Raw_image_maps_its_uv_rect_and_mesh_effects_rewrite_the_stream()
    {
        var raw = UiScene.Add<RawImage>("raw", scene.Canvas.transform, Vector2.Zero, new Vector2(100, 100));
        raw.texture = new Texture(64, 32, "photo");
        // The rect picks the right half of the texture over its full height, so U runs from 0.5 to
        // 1.
        raw.uvRect = new Rect(0.5f, 0, 0.5f, 1);
        var fx = raw.gameObject.AddComponent<ShiftEffect>();
        scene.Settle();
        var v = scene.Host.Recorder.LastVertices;
        Assert.Equal(new Vector2(0.5f, 0), v[0].uv0);
        Assert.Equal(new Vector2(1, 1), v[2].uv0);
        // The element is centred on (270, 480) on screen, so its corner is 50 to the left and
        // below, plus the 7 added by the effect.
        Assert.Equal(new Vector2(270 - 50 + 7, 480 - 50), v[0].position);
        Assert.Equal(new Vector2(9, 9), v[0].uv1);
        Assert.Equal("photo", scene.Host.Recorder.LastBatches[0].texture!.Name);
        // The native size counts only the part shown: half of 64 by all of 32 gives 32 x 32.
        raw.SetNativeSize();
        Assert.Equal(new Vector2(32, 32), raw.rectTransform.sizeDelta);

        fx.enabled = false;
        scene.Settle();
        // Switching the effect off rebuilds the mesh without the shift, and the corner is now half
        // of 32 from the centre.
        Assert.Equal(new Vector2(270 - 16, 480 - 16), scene.Host.Recorder.LastVertices[0].position);
    }

    [Fact]
    public void A_failing_effect_blanks_only_its_graphic_and_says_which()
    {
        var sink = new Engine.Diagnostics.RecordingLogSink();
        // The log is shared by the whole process, so the sink is removed in the finally block even
        // when a check fails.
        Engine.Diagnostics.Log.AddSink(sink);
        try
        {
            var broken = UiScene.Add<Image>("broken", scene.Canvas.transform, Vector2.Zero, new Vector2(50, 50));
            broken.gameObject.AddComponent<ThrowingEffect>();
            var fine = UiScene.Add<Image>("fine", scene.Canvas.transform, new Vector2(100, 0), new Vector2(50, 50));
            scene.Settle();
            Assert.Equal(0, broken.MeshVertices.Length);
            Assert.Equal(4, fine.MeshVertices.Length);
            // The recorded frame holds one quad, so the failure neither stops the drawing nor
            // leaves part of the broken image in it.
            Assert.Equal(4, scene.Host.Recorder.LastVertices.Count);
            Assert.Contains(sink.Lines, l => l.Message.Contains("'broken'", StringComparison.Ordinal) && l.Exception is InvalidOperationException);
        }
        finally
        {
            Engine.Diagnostics.Log.RemoveSink(sink);
        }
    }

    private sealed class ThrowingEffect : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vh) => throw new InvalidOperationException("effect broke");
    }

    /// <summary>Moves every vertex 7 units right and writes the second UV set.</summary>
    private sealed class ShiftEffect : BaseMeshEffect
    {
        public override void ModifyMesh(VertexHelper vh)
        {
            // Writes through v reach the helper's own vertices, so there is nothing to hand back
            // afterwards.
            var v = vh.Vertices;
            for (int i = 0; i < v.Length; i++)
            {
                v[i].position.X += 7;
                v[i].uv1 = new Vector2(9, 9);
            }
        }
    }
}
