/*
 * Checks that a text run turns a string into textured quads and keeps them until something
 * changes. Runs are emitted into a render list, whose vertices are compared with the glyph data of
 * the font's atlas for the same size. New text or a grown atlas must cause a new layout, while an
 * unchanged run must emit without allocating.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Text;

namespace Engine.Tests.Text;

public sealed class TextRunTests
{
    private static Font NewFont() => Font.Load(File.ReadAllBytes(Path.Combine(TextFonts.Folder, "DejaVuSans.ttf")), "DejaVuSans");

    [Theory]
    [InlineData("Hello", 5)]
    [InlineData("a b", 2)]
    [InlineData("x\ty", 2)]
    [InlineData("", 0)]
    [InlineData("ö😀", 2)]
    public void LaysOneQuadPerInkedGlyphAndMeasuresLikeTheFont(string text, int quads)
    {
        var font = NewFont();
        var run = new TextRun(font, 20, text);
        Assert.Equal(quads, run.QuadCount);
        Assert.Equal(TextRun.Measure(font, text, 20), run.Width, 3);
        var list = new RenderList();
        run.Emit(list, new Vector2(10, 100), Color32.white);
        Assert.Equal(quads * 4, list.VertexCount);
        // Empty text is let through first, as its list need not hold a batch.
        Assert.True(quads == 0 || list.Batches[0].texture == font.GetAtlas(20).Texture);
    }

    [Fact]
    public void QuadsSitOnTheBaselineFromThePenOnWholePixels()
    {
        var font = NewFont();
        var run = new TextRun(font, 20, "AV");
        var list = new RenderList();
        run.Emit(list, new Vector2(10.4f, 100.6f), new Color32(1, 2, 3, 255));
        var v = list.Vertices;
        var atlas = font.GetAtlas(20);
        atlas.TryGetGlyph('A', out var a);
        atlas.TryGetGlyph('V', out var b);
        // The pen (10.4, 100.6) rounds to (10, 101) before the glyph's offset is added.
        Assert.Equal(new Vector2(10, 101) + a.offset, v[0].position);
        // Quads take four vertices, so V starts at index 4. Its pen is A's rounded advance further
        // on, with no kerning for the pair.
        Assert.Equal(new Vector2(10 + MathF.Round(a.advance), 101) + b.offset, v[4].position);
        Assert.Equal(v[0].position + new Vector2(0, a.size.Y), v[1].position);
        Assert.Equal(new Vector2(a.uv.xMin, a.uv.yMin), v[0].uv0);
        Assert.Equal(new Color32(1, 2, 3, 255), v[2].color);
    }

    [Fact]
    public void LaysOutAgainWhenTextChangesOrTheAtlasGrows()
    {
        var font = NewFont();
        var run = new TextRun(font, 40, "A");
        var list = new RenderList();
        run.Emit(list, Vector2.Zero, Color32.white);
        var before = list.Vertices[0].uv0;
        run.Text = "AB";
        Assert.Equal(2, run.QuadCount);
        var atlas = font.GetAtlas(40);
        int generation = atlas.Generation;
        // Adds unrelated glyphs until the atlas grows; the generation change is the only exit.
        for (int cp = 0x400; atlas.Generation == generation; cp++)
        {
            atlas.TryGetGlyph(cp, out _);
        }
        // Without clearing, vertex 0 would still be the one from the first emit.
        list.Clear();
        run.Emit(list, Vector2.Zero, Color32.white);
        atlas.TryGetGlyph('A', out var a);
        Assert.Equal(new Vector2(a.uv.xMin, a.uv.yMin), list.Vertices[0].uv0);
        Assert.NotEqual(before, list.Vertices[0].uv0);
    }

    [Fact]
    public void EmittingAnUnchangedRunAllocatesNothing()
    {
        var run = new TextRun(NewFont(), 24, "Steady frames allocate nothing");
        var list = new RenderList();
        long bytes = TestSupport.Allocations.LeastPerRound(() =>
        {
            // Clearing first holds the list at one run's vertices; otherwise they would pile up
            // each round and force it to grow.
            list.Clear();
            run.Emit(list, new Vector2(5, 5), Color32.white);
            _ = run.Width;
        });
        Assert.Equal(0, bytes);
    }
}
