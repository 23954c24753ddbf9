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

    [Fact]
    public void Each_arena_has_a_ground_of_its_own_with_the_seam_marked_across_the_field()
    {
        var grounds = new[] { "gearworks", "skydocks", "tutorial" }.Select(a => Texture("prefabs/match/arenas/" + a, "ground")).ToList();
        AssertDrawn(grounds, minCoverage: 1, minColours: 400, minDifference: 0.05);
        foreach (var g in grounds)
        {
            // Sixteen pixels a metre from z = -24 at the top: the Seam (|z| < 1) against the field 3 m to either side.
            Picture Band(double z) => new(g.Name, g.Pixels.AsSpan(g.Width * (int)((z + 24) * 16), g.Width * 8).ToArray(), g.Width, 8);
            var seam = Band(-0.25);
            Assert.True(Difference(seam, Band(-3.25)) > 0.05 && Difference(seam, Band(2.75)) > 0.05, $"{g.Name}: the Seam does not stand out from the field");
        }
    }

    private static Picture Cell(SpriteSheetAsset sheet, string name, int direction, int frame)
    {
        int w = sheet.Description.GetProperty("frameWidth").GetInt32(), h = sheet.Description.GetProperty("frameHeight").GetInt32();
        var pixels = new Color32[w * h];
        for (int y = 0; y < h; y++)
        {
            Array.Copy(sheet.Atlas.Pixels, (((direction * h) + y) * sheet.Atlas.Width) + (frame * w), pixels, y * w, w);
        }
        return new Picture($"{name} direction {direction} frame {frame}", pixels, w, h);
    }

    [Fact]
    public void Every_unit_is_a_figure_of_its_own_that_turns_walks_shoots_and_dies_in_every_direction()
    {
        // Shipped units end in ".bundle", the ones fetched later in their digest.
        var units = new[] { repo.Data, repo.Remote }.SelectMany(root => Directory.GetFiles(Path.Combine(root, "AssetBundles", "Android", "prefabs", "match", "units")))
            .ToDictionary(f => Path.GetFileName(f).Split('.')[0], f => f);
        Assert.True(units.Count >= 25, $"{units.Count} units");
        var standing = new List<Picture>();
        foreach (var (unit, file) in units.OrderBy(u => u.Key, StringComparer.Ordinal))
        {
            var archive = AssetArchive.Open(file);
            bool walks = archive.LoadTemplate(unit).GetString("figure") is "character" or "tank";
            var idle = archive.Load<SpriteSheetAsset>("Main.Idle");
            standing.Add(Cell(idle, unit, 4, 0));
            foreach (var state in archive.Names.Where(n => n.Contains('.', StringComparison.Ordinal) && !n.EndsWith(".png", StringComparison.Ordinal)))
            {
                var sheet = archive.Load<SpriteSheetAsset>(state);
                int frames = sheet.Description.GetProperty("frameLengths").GetArrayLength();
                var cells = Enumerable.Range(0, 8).Select(d => Cell(sheet, $"{unit} {state}", d, 0)).ToList();
                // Some frame of each state draws the figure (a death ends clear, a deployment begins faint).
                Assert.True(cells.Concat(Enumerable.Range(0, frames).Select(f => Cell(sheet, unit + " " + state, 0, f))).Max(Coverage) > 0.08, $"{unit} {state} draws nothing");
                if (state is "Main.Idle" or "Main.Shot" or "Shot.Shot")
                {
                    // The eight directions are eight drawings, not one repeated.
                    AssertDrawn(cells, 0.04, 30, 0.002);
                }
                if (state == "Main.Move" && walks)
                {
                    Assert.True(Difference(Cell(sheet, unit, 0, 0), Cell(sheet, unit, 0, 2)) > 0.002, $"{unit} does not move its feet");
                }
            }
            // A death flashes, then fades to nothing.
            var dead = archive.Load<SpriteSheetAsset>("Main.Dead");
            int last = dead.Description.GetProperty("frameLengths").GetArrayLength() - 1;
            Assert.True(Cell(dead, unit, 0, last).Pixels.Sum(c => c.a) < Cell(dead, unit, 0, 0).Pixels.Sum(c => c.a) / 2, $"{unit} does not fade as it dies");
        }
        // Told apart at a glance: every unit standing differs from every other.
        AssertDrawn(standing, 0.04, 30, 0.004);
    }
}
