using System.Text.Json;
using Engine.Assets;

namespace Engine.Tests.Assets;

/// <summary>
/// The interface skin as built: every piece a drawing (not a flat tile), the pressed and disabled buttons unlike the
/// raised one, and each sliced piece's borders wide enough to hold its corners, so the bands that stretch repeat
/// only even lines and a piece scales to any size without smearing a corner or a rivet.
/// </summary>
public sealed class BuiltSkinTests : IClassFixture<RepoContentBuild>
{
    private static readonly string[] UsedByWindows =
    [
        "button", "button_pressed", "button_disabled", "panel", "plate", "tab", "track", "fill", "badge",
        "toggle_off", "toggle_on", "topbar", "bottombar", "ribbon", "energy", "slider", "knob",
        "select", "bubble", "star_lit", "star_dim", "emote_cheer", "emote_grumble", "spinner", "lamp", "warning", "arrow",
        "target",
    ];

    private readonly RepoContentBuild repo;

    public BuiltSkinTests(RepoContentBuild repo)
    {
        this.repo = repo;
    }

    private (AssetArchive Archive, Dictionary<string, (int Width, int[] Border)> Slices) Open(string variant)
    {
        var archive = AssetArchive.Open(Path.Combine(repo.Data, "AssetBundles", "Android", $"ui/skin.{variant}.bundle"));
        using var doc = JsonDocument.Parse(archive.LoadText("slices").Bytes);
        var slices = doc.RootElement.GetProperty("pieces").EnumerateObject().ToDictionary(
            p => p.Name,
            p => (p.Value.GetProperty("width").GetInt32(), p.Value.GetProperty("border").EnumerateArray().Select(n => n.GetInt32()).ToArray()));
        return (archive, slices);
    }

    [Theory]
    [MemberData(nameof(BuiltArtTests.Variants), MemberType = typeof(BuiltArtTests))]
    public void Every_piece_is_a_shaded_drawing_of_its_own(string variant)
    {
        var (archive, slices) = Open(variant);
        Assert.Empty(UsedByWindows.Except(slices.Keys));
        var pieces = slices.Keys.Select(name =>
        {
            var t = archive.LoadTexture(name);
            return new BuiltArtTests.Picture(name, t.Pixels, t.Width, t.Height);
        }).ToList();
        Assert.All(pieces, p => Assert.Equal(slices[p.Name].Width / (variant == "sd" ? 2 : 1), p.Width));
        BuiltArtTests.AssertDrawn(pieces, minCoverage: 0.3, minColours: variant == "sd" ? 12 : 20, minDifference: 0.01);
        // A press and a disabled button read apart from the raised one and from each other.
        var byName = pieces.ToDictionary(p => p.Name);
        Assert.True(BuiltArtTests.Difference(byName["button_pressed"], byName["button_disabled"]) > 0.05, "pressed and disabled look alike");
        Assert.True(BuiltArtTests.Difference(byName["toggle_off"], byName["toggle_on"]) > 0.05, "a switch looks the same on and off");
        Assert.True(BuiltArtTests.Difference(byName["star_lit"], byName["star_dim"]) > 0.05, "a star won looks like one not won");
    }

    // Outside the slices: the pictures of amounts in texts and the reward heaps of gold and gems.
    [Theory]
    [MemberData(nameof(BuiltArtTests.Variants), MemberType = typeof(BuiltArtTests))]
    public void The_pictures_of_amounts_and_rewards_are_drawings_of_their_own(string variant)
    {
        var (archive, slices) = Open(variant);
        string[] names = ["res_common", "res_rare", "res_epic", "res_unique", "res_hero", "res_gold", "res_gems", "res_xp", "pile_gold", "pile_gems"];
        Assert.Empty(names.Intersect(slices.Keys));
        var pictures = names.Select(name =>
        {
            var t = archive.LoadTexture(name);
            return new BuiltArtTests.Picture(name, t.Pixels, t.Width, t.Height);
        }).ToList();
        BuiltArtTests.AssertDrawn(pictures, minCoverage: 0.3, minColours: variant == "sd" ? 12 : 20, minDifference: 0.01);
    }

    // The full-size pictures: at half size a one-pixel outline's anti-aliasing wavers from row to row by itself.
    [Fact]
    public void Sliced_pieces_stretch_only_even_bands_between_their_corners()
    {
        var (archive, slices) = Open("default");
        foreach (var (name, (width, full)) in slices.Where(s => s.Value.Border.Any(b => b > 0)))
        {
            var t = archive.LoadTexture(name);
            float scale = t.Width / (float)width;
            // left, bottom, right, top in pixels of this variant; rows of the texture run from the top.
            var (left, bottom, right, top) = ((int)MathF.Ceiling(full[0] * scale), (int)MathF.Ceiling(full[1] * scale), (int)MathF.Ceiling(full[2] * scale), (int)MathF.Ceiling(full[3] * scale));
            Assert.True(left + right < t.Width && top + bottom <= t.Height, $"{name}: the borders leave no middle");
            int Jump(int x0, int y0, int x1, int y1)
            {
                var p = t.Pixels[(y0 * t.Width) + x0];
                var q = t.Pixels[(y1 * t.Width) + x1];
                return new[] { (p.r * p.a) - (q.r * q.a), (p.g * p.a) - (q.g * q.a), (p.b * p.a) - (q.b * q.a), (p.a - q.a) * 255 }.Max(Math.Abs) / 255;
            }
            // Across the band that stretches sideways, each line changes smoothly (a corner or a rivet cut by a
            // too narrow border shows as a jump between neighbouring columns), and likewise down the other band.
            for (int y = 0; y < t.Height; y++)
            {
                for (int x = left; x < t.Width - right - 1; x++)
                {
                    Assert.True(Jump(x, y, x + 1, y) <= 40, $"{name}: row {y} jumps at column {x} inside the band that stretches sideways");
                }
            }
            for (int x = 0; x < t.Width && top + bottom > 0; x++)
            {
                for (int y = top; y < t.Height - bottom - 1; y++)
                {
                    Assert.True(Jump(x, y, x, y + 1) <= 40, $"{name}: column {x} jumps at row {y} inside the band that stretches up and down");
                }
            }
        }
    }
}
