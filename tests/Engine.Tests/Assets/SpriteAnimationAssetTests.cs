/*
 * Checks how a "spriteAnimation" source turns into a sprite sheet, by running the real content
 * build on a small JSON file. Source writes the JSON, Build puts it in a per-instance temp folder
 * and runs the build, and the tests then open the bundle or inspect the ContentException. Dispose
 * removes the folder, which may not exist if nothing was built.
 */
using ContentBuilder;
using Engine.Assets;

namespace Engine.Tests.Assets;

public sealed class SpriteAnimationAssetTests : IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "sprite-asset-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(temp))
        {
            Directory.Delete(temp, recursive: true);
        }
    }

    /// <summary>
    /// The extra text is pasted straight after the directions value, so when it isn't empty it must
    /// start with its own comma.
    /// </summary>
    private static string Source(string directions, string extra = "") => $$"""
        { "groups": [ { "archive": "sprites/test", "assets": [ { "name": "walk", "kind": "spriteAnimation", "animation": {
            "fps": 10, "mirrored": true, "frameLengths": [1, 2, 1], "frameSize": 32,
            "directions": {{directions}} {{extra}} } } ] } ] }
        """;

    private string Build(string source)
    {
        var content = Path.Combine(temp, "content");
        Directory.CreateDirectory(Path.Combine(content, "archives"));
        File.WriteAllText(Path.Combine(content, "archives", "sprites.json"), source);
        var data = Path.Combine(temp, "data");
        ContentBuild.Run(content, data, Path.Combine(temp, "remote"));
        // The archive name "sprites/test" becomes the sub-path sprites/test.bundle. A failed build
        // throws before this path is returned.
        return Path.Combine(data, "AssetBundles", "Android", "sprites", "test.bundle");
    }

    private const string ThreeDirections = """[ { "frames": ["1", "2", "3"] }, { "frames": ["1", "2", "3"] }, { "frames": ["1", "2", "3"] } ]""";

    [Fact]
    public void A_sprite_animation_source_becomes_an_atlas_of_one_row_per_direction_with_its_description()
    {
        var archive = AssetArchive.Open(Build(Source(ThreeDirections, """, "loop": true, "events": [ { "frame": 2, "function": "Hit", "type": "int", "int": 4 } ]""")));

        var sheet = archive.Load<SpriteSheetAsset>("walk");

        // Three frames of 32 pixels across and three directions of 32 down give a 96 by 96 atlas.
        Assert.Equal((3 * 32, 3 * 32), (sheet.Atlas.Width, sheet.Atlas.Height));
        // Mirroring leaves the stored count alone: it stays at the three directions written in the
        // source.
        Assert.Equal(3, sheet.Description.GetProperty("directions").GetInt32());
        Assert.True(sheet.Description.GetProperty("mirrored").GetBoolean());
        Assert.Equal("Hit", sheet.Description.GetProperty("events")[0].GetProperty("function").GetString());
        // Every frame draws something: its arrow and its number.
        var pixels = sheet.Atlas.Pixels;
        for (int row = 0; row < 3; row++)
        {
            for (int f = 0; f < 3; f++)
            {
                int painted = 0;
                for (int y = row * 32; y < (row + 1) * 32; y++)
                {
                    for (int x = f * 32; x < (f + 1) * 32; x++)
                    {
                        // Pixels are stored row by row and 96 is the atlas width, so frame 1 of
                        // direction 2 starts at 64 * 96 + 32 = 6176.
                        painted += pixels[(y * 96) + x].a > 0 ? 1 : 0;
                    }
                }
                Assert.True(painted > 50, $"frame {f} of direction {row} is nearly empty");
            }
        }
    }

    [Theory]
    [InlineData("""[ { "frames": ["1", "2", "3"] }, { "frames": ["1", "2"] } ]""", "", "archives/sprites.json.groups[0] ('sprites/test').assets[0].animation.directions[1].frames: the direction holds 2 frames, but \"frameLengths\" has 3")]
    [InlineData("""[ { "frames": ["1", "2", "3"] } ]""", "", "a mirrored animation needs at least two stored directions")]
    [InlineData(ThreeDirections, """, "locators": [ { "name": "tip", "positions": [ [0, 0, 0] ] } ]""", "locators[0].positions: 1 entries, but the animation has 9 frames")]
    [InlineData(ThreeDirections, """, "events": [ { "frame": 3, "function": "Hit" } ]""", "events[0]: \"frame\" is 3, outside 0..2")]
    [InlineData(ThreeDirections, """, "speed": 2""", "unknown field \"speed\"")]
    public void A_faulty_sprite_animation_source_fails_the_build_with_the_file_and_the_place(string directions, string extra, string expected)
    {
        // The expected text pins the exact place of the fault. Frame 3 is refused because three
        // frames are numbered 0 to 2, and the locator needs 9 positions, one for each of 3 frames
        // in 3 directions.
        var error = Assert.Throws<ContentException>(() => Build(Source(directions, extra)));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.StartsWith("archives/sprites.json", error.Message, StringComparison.Ordinal);
    }
}
