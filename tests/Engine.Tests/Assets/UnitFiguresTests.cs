/*
 * Checks how a "figures" source becomes a set of sprite sheets, one for each animation state, by
 * building a small archive in a temp folder and reading its atlases. Source wraps a figure's JSON
 * in an archive, and Build runs the content build and opens the bundle. Figures come either from a
 * shape with letters or from an SVG drawing, and both are judged by the colour of pixels in cells
 * laid out as direction rows and frame columns.
 */
using ContentBuilder;
using Engine.Assets;
using Engine.Mathematics;

namespace Engine.Tests.Assets;

public sealed class UnitFiguresTests : IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "unit-figures-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(temp))
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>
    /// The archive holds two assets: a template called "test" and the figures asset, which expands
    /// into the state animations. The figure argument must be a complete JSON object, as it is
    /// pasted in as a value.
    /// </summary>
    private static string Source(string figure) => $$"""
        { "groups": [ { "archive": "prefabs/match/units/test", "assets": [
            { "name": "test", "kind": "template", "builder": "unit", "properties": { "figures": "prefabs/match/units/test" } },
            { "name": "figures", "kind": "figures", "figure": {{figure}} } ] } ] }
        """;

    /// <summary>
    /// Writes the source, builds it and opens the bundle. Art the figure refers to must already be
    /// under temp/content; creating the archives folder again does no harm to it.
    /// </summary>
    private AssetArchive Build(string source)
    {
        var content = Path.Combine(temp, "content");
        Directory.CreateDirectory(Path.Combine(content, "archives"));
        File.WriteAllText(Path.Combine(content, "archives", "units.json"), source);
        var data = Path.Combine(temp, "data");
        ContentBuild.Run(content, data, Path.Combine(temp, "remote"));
        return AssetArchive.Open(Path.Combine(data, "AssetBundles", "Android", "prefabs", "match", "units", "test.bundle"));
    }

    [Theory]
    [InlineData("character", "Main.Idle Main.Move Main.Spawn Main.Dead Main.Placement Main.PreShot Main.Shot Main.Attack Main.Turn")]
    [InlineData("tower", "Main.Idle Main.Move Main.Spawn Main.Dead Main.Placement Main.PreShot Main.Shot Main.Attack Main.Turn")]
    [InlineData("tank", "Main.Idle Main.Move Main.Spawn Main.Dead Main.Placement Shot.Idle Shot.PreShot Shot.Shot Shot.Attack Shot.Turn")]
    [InlineData("spell", "Main.Idle Main.Spawn Main.Dead Main.Placement")]
    public void A_figure_becomes_one_eight_direction_animation_per_state_and_every_shot_plays_the_bullet(string kind, string states)
    {
        var archive = Build(Source($$"""{ "kind": "{{kind}}", "shape": "circle", "size": 32, "letter": "RF", "mark": "#20c060" }"""));

        // Compares the full list in order, so a missing, extra or reordered state fails. The
        // template comes first, and the figures asset's own name doesn't appear.
        Assert.Equal(["test", .. states.Split(' ')], archive.Names);
        foreach (var state in states.Split(' '))
        {
            var sheet = archive.Load<SpriteSheetAsset>(state);
            var d = sheet.Description;
            int frames = d.GetProperty("frameLengths").GetArrayLength();
            int size = d.GetProperty("frameWidth").GetInt32();
            Assert.Equal(8, d.GetProperty("directions").GetInt32());
            // Cells are square, so the frame width also gives the row height: 8 rows of 32 pixels
            // make an atlas 256 high.
            Assert.Equal((frames * size, 8 * size), (sheet.Atlas.Width, sheet.Atlas.Height));
            var events = d.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("function").GetString()).ToArray();
            // The match is on the ending ".Shot", which covers both Main.Shot and Shot.Shot but
            // leaves out PreShot.
            Assert.Equal(state.EndsWith(".Shot", StringComparison.Ordinal) ? ["PlayBullet"] : [], events);
        }
        // The tank's turret is a smaller figure on its chassis.
        if (kind == "tank")
        {
            // The source asks for size 32, and the turret's cells come out at half of that.
            Assert.Equal(16, archive.Load<SpriteSheetAsset>("Shot.Shot").Description.GetProperty("frameWidth").GetInt32());
        }
    }

    [Fact]
    public void A_figure_has_a_grey_body_with_its_letters_a_facing_mark_that_turns_and_a_muzzle_flash()
    {
        var archive = Build(Source("""{ "kind": "character", "shape": "circle", "size": 48, "letter": "RF", "mark": "#20c060" }"""));
        var shot = archive.Load<SpriteSheetAsset>("Main.Shot").Atlas;
        const int size = 48;

        // Cells: direction d is row d from the top, frame f column f.
        List<Color32> Cell(int d, int f)
        {
            var cell = new List<Color32>();
            for (int y = 0; y < size; y++)
            {
                for (int x = 0; x < size; x++)
                {
                    // Skips d whole rows of cells, then y pixel rows, then f cells sideways.
                    // Direction 4, frame 2 starts at pixel row 192, column 96.
                    cell.Add(shot.Pixels[(((d * size) + y) * shot.Width) + (f * size) + x]);
                }
            }
            return cell;
        }
        static int Count(List<Color32> cell, Func<Color32, bool> match) => cell.Count(match);
        // These are the source's #20c060 in decimal. The exact match with full alpha leaves out
        // blended edge pixels.
        static bool Mark(Color32 c) => c is { r: 32, g: 192, b: 96, a: 255 };
        static bool Grey(Color32 c) => c.a == 255 && c.r == c.g && c.g == c.b && c.r > 150;
        static bool Ink(Color32 c) => c is { r: 24, g: 24, b: 24, a: 255 };
        // Alpha isn't compared, so a half-transparent flash pixel counts too.
        static bool Flash(Color32 c) => c is { r: 255, g: 236, b: 120 };

        // Frame 2 is used for the body checks because the flash has gone by then, as the zero
        // count below confirms.
        var facingUp = Cell(0, 2);
        Assert.True(Count(facingUp, Grey) > 200, "the body is mostly grey (it takes the side colour)");
        Assert.True(Count(facingUp, Ink) > 10, "the letters are drawn on the body");
        Assert.True(Count(facingUp, Mark) > 10, "the facing mark has the unit's colour");
        Assert.Equal(0, Count(facingUp, Flash));
        Assert.True(Count(Cell(0, 0), Flash) > 10, "the shot's first frame flashes at the muzzle");
        // The mark of direction 0 sits in the upper half of the cell, that of direction 4 (half a turn) in the lower.
        int UpperMarks(List<Color32> cell) => cell.Take(size * size / 2).Count(Mark);
        // Cells are listed row by row, so the first 48 * 48 / 2 = 1152 pixels are the top 24 rows.
        // Equal counts mean that no mark pixel lies lower down.
        Assert.Equal(Count(facingUp, Mark), UpperMarks(facingUp));
        Assert.Equal(0, UpperMarks(Cell(4, 2)));
    }

    // A grey disc (it takes the side colour) with a gun pointing up whose muzzle flashes yellow.
    private const string Gunner = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 64 64">
          <circle cx="32" cy="35" r="12" fill="#a0a0a0"/>
          <rect x="30" y="${recoil}" width="4" height="14" transform="translate(0 12)" fill="#603010"/>
          <circle cx="32" cy="8" r="5" fill="#ffe000" opacity="${flash}"/>
        </svg>
        """;

    [Fact]
    public void A_drawn_figure_keeps_a_grey_body_turns_with_its_direction_and_flashes_when_it_shoots()
    {
        // The drawing has to be on disk before Build runs, since the build reads it. The source
        // names it without the .svg ending.
        var art = Path.Combine(temp, "content", "archives", "art");
        Directory.CreateDirectory(art);
        File.WriteAllText(Path.Combine(art, "gunner.svg"), Gunner);
        var archive = Build(Source("""{ "kind": "character", "size": 64, "drawing": "archives/art/gunner" }"""));
        var shot = archive.Load<SpriteSheetAsset>("Main.Shot").Atlas;
        const int size = 64;
        Color32 At(int d, int f, int x, int y) => shot.Pixels[(((d * size) + y) * shot.Width) + (f * size) + x];
        // Ranges are used here instead of exact colours, because the drawing's opacity and the
        // lighting change the values from those in the SVG.
        static bool Flash(Color32 c) => c.a > 200 && c.r > 200 && c.g > 180 && c.b < 120;
        static bool Grey(Color32 c) => c.a == 255 && Math.Abs(c.r - c.g) < 8 && Math.Abs(c.g - c.b) < 8 && c.r > 60;

        // The point (32, 36) lies inside the body disc, which is centred on (32, 35) with radius
        // 12.
        Assert.True(Grey(At(0, 2, 32, 36)), "the body stays grey under the light, for the side colour");
        // The shot's first frame flashes at the muzzle, which points up in direction 0 and right in direction 2.
        Assert.True(Flash(At(0, 0, 32, 8)), $"muzzle up: {At(0, 0, 32, 8)}");
        // The muzzle at (32, 8) is 27 above the disc's centre (32, 35). A quarter turn clockwise
        // about that centre moves it to (59, 35).
        Assert.True(Flash(At(2, 0, 59, 35)), $"muzzle right: {At(2, 0, 59, 35)}");
        Assert.False(Flash(At(0, 2, 32, 8)), "the flash is gone by the last frame");
        // Eight directions of 64 pixels each make the sheet 512 high.
        Assert.Equal(8 * size, shot.Height);
    }

    [Theory]
    [InlineData("""{ "kind": "character", "drawing": "archives/art/nobody" }""", "cannot read 'archives/art/nobody.svg'")]
    [InlineData("""{ "kind": "boat", "shape": "circle" }""", "figure.kind: unknown figure kind 'boat'")]
    [InlineData("""{ "kind": "tank", "shape": "blob" }""", "figure.shape: unknown figure shape 'blob'")]
    [InlineData("""{ "kind": "tank", "letter": "a~" }""", "figure.letter: '~' is not in the built-in font")]
    [InlineData("""{ "kind": "tank", "size": 4 }""", "size")]
    [InlineData("""{ "kind": "tank", "mark": "green" }""", "mark")]
    [InlineData("""{ "kind": "tank", "colour": "#ffffff" }""", "unknown field \"colour\"")]
    public void A_faulty_figure_fails_the_build_with_the_file_and_the_place(string figure, string expected)
    {
        // The exception comes from ContentBuild.Run, so no bundle is opened. Some rows expect just
        // the field name, such as "size", and leave the rest of the wording free to change.
        var error = Assert.Throws<ContentException>(() => Build(Source(figure)));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.StartsWith("archives/units.json", error.Message, StringComparison.Ordinal);
    }
}
