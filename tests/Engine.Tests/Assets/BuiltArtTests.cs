using Engine.Assets;
using Engine.Mathematics;

namespace Engine.Tests.Assets;

/// <summary>
/// The repository's pictures as built: each is a drawing, not a placeholder tile. A drawing covers its frame, has the
/// many colours of shading and anti-aliasing, and differs from every other picture of its kind.
/// </summary>
public sealed class BuiltArtTests : IClassFixture<RepoContentBuild>
{
    private readonly RepoContentBuild repo;

    public BuiltArtTests(RepoContentBuild repo)
    {
        this.repo = repo;
    }

    private AssetArchive Open(string name) =>
        AssetArchive.Open(Path.Combine(repo.Data, "AssetBundles", "Android", name + ".bundle"));

    internal sealed record Picture(string Name, Color32[] Pixels, int Width, int Height);

    internal static double Coverage(Picture p) => p.Pixels.Count(c => c.a > 0) / (double)p.Pixels.Length;

    internal static int Colours(Picture p) => p.Pixels.Where(c => c.a > 0).Distinct().Count();

    // Mean difference per channel (0-255) of two pictures, the smaller sampled over the larger's grid.
    internal static double Difference(Picture a, Picture b)
    {
        double sum = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                var p = a.Pixels[(y * a.Width) + x];
                var q = b.Pixels[(y * b.Height / a.Height * b.Width) + (x * b.Width / a.Width)];
                sum += Math.Abs((p.r * p.a) - (q.r * q.a)) + Math.Abs((p.g * p.a) - (q.g * q.a)) + Math.Abs((p.b * p.a) - (q.b * q.a));
            }
        }
        return sum / 255.0 / (a.Width * a.Height * 3);
    }

    /// <summary>Fails naming the picture that is a placeholder or a near copy of another of its kind.</summary>
    internal static void AssertDrawn(IReadOnlyList<Picture> kind, double minCoverage, int minColours, double minDifference)
    {
        Assert.NotEmpty(kind);
        foreach (var p in kind)
        {
            Assert.True(Coverage(p) >= minCoverage, $"{p.Name} covers {Coverage(p):P0} of its frame");
            Assert.True(Colours(p) >= minColours, $"{p.Name} has {Colours(p)} colours");
            // Soft edges: where a drawing meets the clear background, anti-aliasing leaves partly transparent pixels.
            if (p.Pixels.Any(c => c.a == 0))
            {
                Assert.True(p.Pixels.Count(c => c.a is > 0 and < 255) > (p.Width + p.Height) / 2, $"{p.Name} has hard edges only");
            }
        }
        for (int i = 0; i < kind.Count; i++)
        {
            for (int j = i + 1; j < kind.Count; j++)
            {
                double d = Difference(kind[i], kind[j]);
                Assert.True(d >= minDifference, $"{kind[i].Name} and {kind[j].Name} differ by {d:F3} only");
            }
        }
    }

    private Picture Texture(string archive, string asset)
    {
        var t = Open(archive).LoadTexture(asset);
        return new Picture($"{archive}:{asset}", t.Pixels, t.Width, t.Height);
    }

    private static IEnumerable<string> CardIds()
    {
        var cards = Path.Combine(RepoContentBuild.ContentFolder, "archives", "art", "cards");
        return Directory.GetFiles(cards, "*.svg").Select(Path.GetFileNameWithoutExtension).Where(n => n is not ("backdrop" or "sheen"))!;
    }

    public static TheoryData<string> Variants => new() { "default", "sd" };

    [Theory]
    [MemberData(nameof(Variants))]
    public void Every_card_picture_is_an_illustration_of_its_own(string variant)
    {
        var pictures = CardIds().Select(id => Texture($"ui/images/{id}.{variant}", id + ".png")).ToList();
        Assert.Equal(24, pictures.Count);
        AssertDrawn(pictures, minCoverage: 0.99, minColours: variant == "sd" ? 400 : 1000, minDifference: 0.04);
    }

    [Fact]
    public void Card_faces_and_portraits_come_from_the_same_subjects_and_each_is_its_own()
    {
        var ids = CardIds().ToList();
        AssertDrawn(ids.Select(id => Texture("ui/icons", "card_" + id)).ToList(), 0.99, 1000, 0.04);
        // A portrait is round: its corners are clear, its middle is the subject.
        var portraits = ids.Select(id => Texture("ui/icons", id)).ToList();
        AssertDrawn(portraits, 0.6, 400, 0.03);
        Assert.All(portraits, p => Assert.Equal(0, p.Pixels[0].a));
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void Each_rarity_has_a_frame_of_its_own_colour_with_an_open_window(string variant)
    {
        var frames = new[] { "common", "rare", "epic", "unique", "legendary" }.Select(r => Texture("ui/frames." + variant, r)).ToList();
        AssertDrawn(frames, 0.3, 100, 0.01);
        foreach (var f in frames)
        {
            // The art shows through the window in the middle of the frame.
            Assert.Equal(0, f.Pixels[(f.Height / 2 * f.Width) + (f.Width / 2)].a);
        }
        AssertDrawn([Texture("ui/frames." + variant, "energy"), Texture("ui/frames." + variant, "level_plate")], 0.5, 50, 0.05);
    }

    [Fact]
    public void Icons_are_drawn_symbols_each_its_own()
    {
        var archive = Open("ui/icons");
        var icons = archive.Names.Where(n => !n.StartsWith("card_", StringComparison.Ordinal) && !CardIds().Contains(n))
            .Select(n => Texture("ui/icons", n)).ToList();
        Assert.True(icons.Count >= 70, $"{icons.Count} icons");
        AssertDrawn(icons, minCoverage: 0.25, minColours: 60, minDifference: 0.015);
    }

    [Fact]
    public void Each_chest_is_drawn_closed_opening_and_open_with_a_lid_that_lifts()
    {
        var ids = Directory.GetFiles(Path.Combine(repo.Data, "AssetBundles", "Android", "ui", "chests"), "*.bundle")
            .Select(Path.GetFileNameWithoutExtension).ToList();
        Assert.Equal(8, ids.Count);
        foreach (var look in new[] { "", "_opening", "_open", "_body", "_lid" })
        {
            AssertDrawn(ids.Select(id => Texture("ui/chests/" + id, id + look + ".png")).ToList(), 0.3, 150, 0.02);
        }
        foreach (var id in ids)
        {
            var closed = Texture("ui/chests/" + id, id + ".png");
            // Opening lifts the lid off the body: light shows where the closed chest's lid sat.
            Assert.True(Difference(closed, Texture("ui/chests/" + id, id + "_opening.png")) > 0.05, id + " does not open");
            Assert.True(Difference(Texture("ui/chests/" + id, id + "_opening.png"), Texture("ui/chests/" + id, id + "_open.png")) > 0.03, id + " does not open further");
        }
        var template = Open("ui/chests/chest05").LoadTemplate("chest05");
        Assert.Equal(["chest05_body.png", "chest05_lid.png", "chest05_burst.png"], new[] { "body", "lid", "glow" }.Select(k => template.GetString(k, "")));
    }
}
