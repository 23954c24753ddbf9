/*
 * Checks how textures are drawn from SVG layers with parameters, through a real content build.
 * Content writes one drawing and an archive that yields a blue and a red texture in two variants,
 * and Build runs the build into a folder named by a tag and loads both variants. The tests then
 * compare pixels, whole bundle files or error messages.
 */
using ContentBuilder;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Tests.Storage;

namespace Engine.Tests.Assets;

public sealed class VectorPictureTests : IDisposable
{
    /// <summary>
    /// Holds both the sources and the built output, and is deleted with the test instance.
    /// </summary>
    private readonly TemporaryFolder temp = new();

    public void Dispose() => temp.Dispose();

    // A disc in the parameter's colour over a darker ring: one drawing, two palettes.
    private const string Badge = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 64 64">
          <circle cx="32" cy="32" r="28" fill="${fill.dark}"/>
          <circle cx="32" cy="32" r="24" fill="${fill}"/>
          <rect x="${inset=20}" y="28" width="24" height="8" fill="#ffffff"/>
        </svg>
        """;

    /// <summary>
    /// Writes the sources without building them. The "each" list makes one texture per entry, and
    /// "{id}" and "{fill}" are replaced by that entry's values, also inside the picture text passed
    /// in.
    /// </summary>
    private string Content(string svg, string picture)
    {
        var content = temp.Combine("content");
        Directory.CreateDirectory(Path.Combine(content, "archives", "art"));
        File.WriteAllText(Path.Combine(content, "archives", "art", "badge.svg"), svg);
        File.WriteAllText(Path.Combine(content, "archives", "icons.json"), $$"""
            { "groups": [ { "archive": "ui/test", "variants": ["default", "sd"], "assets": [
                { "each": [ { "id": "blue", "fill": "#3d7be0" }, { "id": "red", "fill": "#d94a3a" } ], "assets": [
                  { "name": "{id}", "kind": "texture", "picture": {{picture}} } ] } ] } ] }
            """);
        return content;
    }

    /// <summary>
    /// Each tag gets its own output folders, so one test can build the same sources twice and
    /// compare the results.
    /// </summary>
    private (Texture Hd, Texture Sd) Build(string content, string tag, string name)
    {
        var data = temp.Combine(tag);
        ContentBuild.Run(content, data, temp.Combine(tag + "-remote"));
        var folder = Path.Combine(data, "AssetBundles", "Android", "ui");
        return (AssetArchive.Open(Path.Combine(folder, "test.default.bundle")).LoadTexture(name),
            AssetArchive.Open(Path.Combine(folder, "test.sd.bundle")).LoadTexture(name));
    }

    /// <summary>
    /// Hands the entry's colour on to the drawing as "fill". The drawing's other parameter,
    /// "inset", isn't given, so its default of 20 applies.
    /// </summary>
    private const string Layered = """{ "width": 64, "height": 64, "layers": ["archives/art/badge.svg"], "params": { "fill": "{fill}" } }""";

    [Fact]
    public void A_drawing_is_anti_aliased_takes_its_parameters_and_is_drawn_again_at_half_size_for_sd()
    {
        var content = Content(Badge, Layered);
        var (blue, blueSd) = Build(content, "a", "blue");
        var (red, _) = Build(content, "b", "red");

        Assert.Equal((64, 64), (blue.Width, blue.Height));
        // The sd variant is half the width and height given in the picture.
        Assert.Equal((32, 32), (blueSd.Width, blueSd.Height));
        // The disc's rim blends into the transparent corners instead of stepping from clear to solid.
        Assert.Contains(blue.Pixels, p => p.a is > 10 and < 245);
        Assert.Contains(blueSd.Pixels, p => p.a is > 10 and < 245);
        // Pixel (32, 20) is 12 from the centre, so it is inside the disc of radius 24, and it lies
        // above the white bar, which begins at y = 28.
        Assert.Equal(new Color32(0x3d, 0x7b, 0xe0, 255), blue.Pixels[(20 * 64) + 32]);
        Assert.Equal(new Color32(0xd9, 0x4a, 0x3a, 255), red.Pixels[(20 * 64) + 32]);
        // The ring is the fill darkened, keeping its hue; the default inset puts the bar in the middle.
        var ring = blue.Pixels[(6 * 64) + 32];
        Assert.True(ring.b > ring.r && ring.b < 0xe0, $"ring {ring}");
        // With the default inset the bar covers x 20 to 44 and y 28 to 36, which includes the
        // centre (32, 32). In the half-size texture the same point is (16, 16).
        Assert.Equal(new Color32(255, 255, 255, 255), blue.Pixels[(32 * 64) + 32]);
        Assert.Equal(new Color32(255, 255, 255, 255), blueSd.Pixels[(16 * 32) + 16]);
    }

    [Fact]
    public void The_same_drawing_builds_the_same_bytes()
    {
        var content = Content(Badge, Layered);
        Build(content, "a", "blue");
        Build(content, "b", "blue");
        // Compares whole bundle files, so anything that varies between builds, such as a time
        // stamp or an unstable order, would fail here.
        foreach (var variant in new[] { "default", "sd" })
        {
            var file = Path.Combine("AssetBundles", "Android", "ui", $"test.{variant}.bundle");
            Assert.Equal(File.ReadAllBytes(temp.Combine("a", file)), File.ReadAllBytes(temp.Combine("b", file)));
        }
    }

    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 8 8\"><rect width=\"8\" height=\"8\" fill=\"${colour}\"/></svg>", Layered, "archives/art/badge.svg): no value for the parameter 'colour'")]
    [InlineData(Badge, """{ "width": 64, "height": 64, "layers": ["archives/art/none.svg"] }""", "cannot read 'archives/art/none.svg'")]
    [InlineData(Badge, """{ "width": 64, "height": 64, "layers": ["../secret.svg"] }""", "is not a path inside the content folder")]
    [InlineData(Badge, """{ "width": 64, "height": 64, "layers": [ { "file": "archives/art/badge.svg", "tint": "#fff" } ] }""", "layers[0]: unknown field \"tint\"")]
    [InlineData(Badge, """{ "width": 64, "height": 64, "layers": ["archives/art/badge.svg"], "params": { "fill": "blue" } }""", "colour 'blue' is not #RRGGBB")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 8 8\"><rect width=\"${w\"/></svg>", Layered, "unclosed token")]
    public void A_faulty_drawing_fails_the_build_naming_the_picture_and_the_file(string svg, string picture, string expected)
    {
        // The message starts with the archive's JSON file even when the fault is in the drawing.
        // The SVG rows fail on a parameter that nobody supplies and on a "${" that is never
        // closed.
        var error = Assert.Throws<ContentException>(() => Build(Content(svg, picture), "bad", "blue"));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.StartsWith("archives/icons.json", error.Message, StringComparison.Ordinal);
    }
}
