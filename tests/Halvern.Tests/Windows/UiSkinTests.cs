/*
 * Writes small skin archives into a temporary folder and reads them back through UiSkin. WriteSkin
 * joins the Slices document with pictures from Numbered, and the tests then load the result by
 * folder and variant and compare pixels, borders and the mesh of a sliced image. The malformed
 * documents go straight to ReadSlices and need no archive. WriteSkin has to run before Load for
 * the same variant, because a missing archive gives an empty skin, not an exception.
 */
using System.Numerics;
using System.Text;
using Engine.Assets;
using Engine.Core;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Halvern.Windows;
using TestSupport;

namespace Halvern.Tests.Windows;

/// <summary>
/// The skin as windows read it: every piece packed into one texture with its own pixels, its borders scaled with
/// the variant so a corner covers the same canvas units in "sd" as in full size and at any size of the image, and
/// a malformed slices document named with its place.
/// </summary>
public sealed class UiSkinTests : IDisposable
{
    /// <summary>
    /// Borders run left, bottom, right, top, as the corner test reads X for the left columns and W
    /// for the top rows. Widths and borders are in full-size pixels, and the same text goes into
    /// both variants, so the loader has to work out the scale from the picture it finds: a "frame"
    /// 4 pixels wide against a stated 8 is half size.
    /// </summary>
    private const string Slices = """{ "pieces": { "frame": { "width": 8, "border": [2, 1, 3, 2] }, "dot": { "width": 4, "border": [0, 0, 0, 0] } } }""";

    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix gives every case its
    /// own folder and no skin is left over from another.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "ui-skin-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The malformed cases never create the folder, and deleting a missing directory would
        // throw.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // A picture whose every pixel is its own, so a piece moved, flipped or cut in the atlas shows.
    private static Texture Numbered(int width, int height, byte seed)
    {
        var t = new Texture(width, height, "piece");
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // The seeds 10 and 100 keep the pieces apart as well: red runs from 10 to 17 in
                // the full-size frame and from 100 to 103 in the dot. The largest green is 100 +
                // 16 * 3 = 148, so no cast to byte wraps.
                t.SetPixel(x, y, new Color32((byte)(seed + x), (byte)(seed + (16 * y)), (byte)(x * y), 255));
            }
        }
        return t;
    }

    private void WriteSkin(string variant, int scaleDown)
    {
        // WriteAllBytes does not create directories, and the archive name places the file under
        // "ui".
        Directory.CreateDirectory(Path.Combine(folder, "ui"));
        // Only the pictures shrink with scaleDown. With 2 the frame is 4 by 3 pixels and the dot 2
        // by 2, both whole numbers, so the integer division loses nothing.
        File.WriteAllBytes(Path.Combine(folder, $"{UiSkin.ArchiveName}.{variant}.bundle"), ArchiveBytes.Of(
            ("slices", AssetKind.Json, Encoding.UTF8.GetBytes(Slices)),
            ("frame", AssetKind.Texture, Numbered(8 / scaleDown, 6 / scaleDown, 10).EncodeToPNG()),
            ("dot", AssetKind.Texture, Numbered(4 / scaleDown, 4 / scaleDown, 100).EncodeToPNG())));
    }

    [Theory]
    [InlineData("default", 1)]
    [InlineData("sd", 2)]
    public void Pieces_share_one_texture_and_keep_their_pixels_and_borders(string variant, int scaleDown)
    {
        WriteSkin(variant, scaleDown);
        var skin = UiSkin.Load(folder, variant);
        // The keys are sorted before comparing, so the test does not depend on the order in which
        // pieces were packed.
        Assert.Equal(["dot", "frame"], skin.Keys.Order(StringComparer.Ordinal));
        Assert.Same(skin["frame"].texture, skin["dot"].texture);
        foreach (var (name, width, height, seed) in new[] { ("frame", 8, 6, (byte)10), ("dot", 4, 4, (byte)100) })
        {
            var sprite = skin[name];
            // The expected picture is generated again with the same size and seed that WriteSkin
            // used, so the comparison does not rely on anything the loader returned.
            var source = Numbered(width / scaleDown, height / scaleDown, seed);
            Assert.Equal((source.Width, source.Height), ((int)sprite.rect.width, (int)sprite.rect.height));
            // The sprite's rect counts rows from the bottom; the texture's pixels from the top.
            int top = sprite.texture.Height - (int)sprite.rect.yMax;
            for (int y = 0; y < source.Height; y++)
            {
                for (int x = 0; x < source.Width; x++)
                {
                    Assert.Equal(source.GetPixel(x, y), sprite.texture.GetPixel((int)sprite.rect.x + x, top + y));
                }
            }
        }
        // For "sd" this expects (1, 0.5, 1.5, 1). The halves must survive, so a border rounded to
        // whole pixels would fail here.
        Assert.Equal(new Vector4(2, 1, 3, 2) / scaleDown, skin["frame"].border);
        // Half the pixels at 50 per unit cover the same units as all of them at 100 per unit.
        Assert.Equal(100f / scaleDown, skin["frame"].pixelsPerUnit);
    }

    [Fact]
    public void A_sliced_piece_keeps_its_corners_at_two_sizes_in_both_variants()
    {
        WriteSkin("default", 1);
        WriteSkin("sd", 2);
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas", rectTransform: true).AddComponent<Canvas>();
        // Quad 2 of a sliced image is its top-left corner: vertices bottom-left, top-left, top-right, bottom-right.
        (float Width, float Height, Rect Uv) Corner(Sprite sprite, Vector2 size)
        {
            // Each call adds a new image to the shared canvas, so the four measurements do not
            // reuse one another's mesh.
            var image = new GameObject("Image", rectTransform: true).AddComponent<Image>();
            image.transform.SetParent(canvas.transform, false);
            image.rectTransform.sizeDelta = size;
            image.sprite = sprite;
            image.type = Image.Type.Sliced;
            // The mesh is read only after a frame has run with the new size, sprite and type.
            host.Step(1);
            var v = image.MeshVertices;
            // Four vertices to a quad put quad 2 at indices 8 to 11. Width is top-right minus
            // top-left, height is top-left minus bottom-left, and the UV rectangle spans the two
            // opposite corners 8 and 10.
            return (v[10].position.X - v[9].position.X, v[9].position.Y - v[8].position.Y, Rect.MinMaxRect(v[8].uv0.X, v[8].uv0.Y, v[10].uv0.X, v[10].uv0.Y));
        }
        var full = UiSkin.Load(folder, "default")["frame"];
        var half = UiSkin.Load(folder, "sd")["frame"];
        var corners = new[] { Corner(full, new Vector2(40, 30)), Corner(full, new Vector2(400, 90)), Corner(half, new Vector2(40, 30)), Corner(half, new Vector2(400, 90)) };
        // The frame's left and top borders are both 2, so the corner is 2 by 2 units throughout.
        // In "sd" that is 1 pixel at 50 per unit against 2 pixels at 100.
        Assert.All(corners, c => Assert.Equal((2f, 2f), (MathF.Round(c.Width, 4), MathF.Round(c.Height, 4))));
        // Each corner shows the piece's own corner pixels: its left border's columns and its top border's rows.
        foreach (var (sprite, corner) in new[] { (full, corners[0]), (full, corners[1]), (half, corners[2]), (half, corners[3]) })
        {
            var t = sprite.texture;
            // UVs are fractions of the shared texture, not of the piece, and count upwards like
            // the rect. The corner therefore starts at the rect's left edge and ends at its yMax.
            Assert.Equal(sprite.rect.x / t.Width, corner.Uv.xMin, 5);
            Assert.Equal((sprite.rect.x + sprite.border.X) / t.Width, corner.Uv.xMax, 5);
            Assert.Equal(sprite.rect.yMax / t.Height, corner.Uv.yMax, 5);
            Assert.Equal((sprite.rect.yMax - sprite.border.W) / t.Height, corner.Uv.yMin, 5);
        }
    }

    /// <summary>
    /// ReadSlices gets no picture, so the border of 9 has to be refused from the document alone.
    /// The last entry is cut off in the middle and fails as JSON before any piece is looked at.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "[1, 2]", "no \"pieces\" object" },
        { """{ "pieces": { "a": { "border": [0, 0, 0, 0] } } }""", "piece 'a' needs a positive \"width\"" },
        { """{ "pieces": { "a": { "width": 8, "border": [0, 0, 0] } } }""", "piece 'a' needs a \"border\" of four" },
        { """{ "pieces": { "a": { "width": 8, "border": [0, 9, 0, 0] } } }""", "piece 'a' needs a \"border\" of four" },
        { """{ "pieces": { "a": { "width": 8, "border": [0, -1, 0, 0] } } }""", "piece 'a' needs a \"border\" of four" },
        { "{ \"pieces\": ", "not a JSON document" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_slices_document_is_refused_naming_its_place(string json, string message)
    {
        // The second argument is only a label for messages, and the error must begin with it so
        // that a reader knows which entry of which archive to open.
        var e = Assert.Throws<InvalidDataException>(() => UiSkin.ReadSlices(Encoding.UTF8.GetBytes(json), "skin.bundle:slices"));
        Assert.StartsWith("skin.bundle:slices: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Three failures in a row must each give an empty skin without throwing: no folder at all,
    /// three bytes that are no archive, and a sound archive whose slices name a picture "gone" that
    /// it does not hold.
    /// </summary>
    [Fact]
    public void Without_a_readable_skin_windows_stay_flat()
    {
        Assert.Empty(UiSkin.Load(folder, "default"));
        Directory.CreateDirectory(Path.Combine(folder, "ui"));
        File.WriteAllBytes(Path.Combine(folder, "ui", "skin.default.bundle"), [1, 2, 3]);
        Assert.Empty(UiSkin.Load(folder, "default"));
        File.WriteAllBytes(Path.Combine(folder, "ui", "skin.default.bundle"), ArchiveBytes.Of(
            ("slices", AssetKind.Json, Encoding.UTF8.GetBytes("""{ "pieces": { "gone": { "width": 4, "border": [0, 0, 0, 0] } } }"""))));
        Assert.Empty(UiSkin.Load(folder, "default"));
    }
}
