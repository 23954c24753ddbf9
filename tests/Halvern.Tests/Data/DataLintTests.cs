/*
 * Runs DataLinter on a private copy of the content folders, so that a test can break a file
 * without touching the repository. xUnit creates the class anew for each test case: the
 * constructor copies, the test edits and lints, and Dispose deletes the copy, so faults never add
 * up. Small faults are made by replacing text, larger ones by Edit, which changes the parsed JSON.
 * Problems are compared by their printed form, which names file, entity and field.
 */
using System.Text.Json.Nodes;
using DataLint;

namespace Halvern.Tests.Data;

/// <summary>The data lint over the repository's content and over copies of it with one fault each.</summary>
public sealed class DataLintTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test runs at the same time, or a folder left by an aborted run, from sharing
    /// a path.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "halvern-lint-" + Guid.NewGuid().ToString("N"));

    public DataLintTests()
    {
        // Climbs from Data/data/game to the folder that holds Data, one level per call. The linter
        // gets a root with the same layout.
        var content = Path.GetDirectoryName(Path.GetDirectoryName(Path.GetDirectoryName(StaticDataScope.RepositoryGameData())))!;
        foreach (var folder in new[] { "Data", "localisation", "archives" })
        {
            Copy(Path.Combine(content, folder), Path.Combine(root, folder));
        }
    }

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, hence the check.
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void The_repository_content_has_no_problem()
    {
        // This is the baseline for the other tests: they only look for their own message, and the
        // unedited copy shows that it comes from the edit.
        Assert.Empty(DataLinter.Run(root));
    }

    /// <summary>
    /// Each row gives a file, the text to find, its replacement and the full problem line. The find
    /// text must match the file to the letter, including indentation and line feeds where it spans
    /// lines, so reformatting a data file can break a row. As an example of the numbers, MaxX 10 in
    /// place of 9 stretches the area over columns 0–18, which is 19 columns on a grid of 18.
    /// </summary>
    [Theory]
    [InlineData("Data/data/game/cards.json", "\"matchObj\": 1001,", "\"matchObj\": 1999,", "game/cards.json: entity 701: gCard.matchObj: 1999 is no entity")]
    [InlineData("Data/data/game/cards.json", "\"matchEffect\": 1206,", "\"matchEffect\": 51,", "game/cards.json: entity 706: gCard.matchEffect: 51 (resource_gold) carries no GMatchSkill")]
    [InlineData("Data/data/game/maps.json", "\"id\": 31,", "\"id\": 701,", "game/maps.json: entity 701: id: is already defined in game/cards.json")]
    [InlineData("Data/data/game/maps.json", "\"Rtti\": 1196248400", "\"Rtti\": 1195988045", "game/maps.json: entity 30: Components[0].Rtti: is 1195988045, but a gMatchMap record has the code 1196248400 (GMMP)")]
    [InlineData("Data/data/game/maps.json", "\"sceneAssetId\": \"gearworks\"", "\"sceneAssetId\": \"gearworks\", \"colour\": 1", "game/maps.json: entity 30: Components[0].gMatchMap.colour: unknown key")]
    [InlineData("Data/data/game/maps.json", "{\"fileVersion\": 1, \"sceneAssetId\": \"gearworks\"}", "{\"sceneAssetId\": \"gearworks\"}", "game/maps.json: entity 30: Components[0].gMatchMap.fileVersion: must be 1 or more")]
    [InlineData("Data/data/game/units.json", "\"speed\": 1600, \"weight\": 2", "\"speed\": 1600.5, \"weight\": 2", "game/units.json: entity 1001: Components[2].gMatchMobile.speed: 1600.5 is not a whole number")]
    [InlineData("Data/data/game/playerlevels.json", "{\"Level\": 21}, {\"Level\": 22}", "{\"Level\": 21}", "game/playerlevels.json: entity 3: gMatchPlayer.Levels: has 12 levels; it needs 13")]
    [InlineData("Data/data/game/playerlevels.json", "\"id\": 22,\n        \"name\": \"player_level_12\",\n        \"Components\": [{\"Rtti\": 1196249164, \"gMatchPlayerLevel\": {\"fileVersion\": 1, \"secondTower\": 1100}}]",
        "\"id\": 22,\n        \"name\": \"player_level_12\",\n        \"Components\": [{\"Rtti\": 1196249164, \"gMatchPlayerLevel\": {\"fileVersion\": 1, \"secondTower\": 1101}}]", "game/playerlevels.json: entity 22: gMatchPlayerLevel.secondTower: must be the side tower 1100")]
    [InlineData("Data/data/game/chests.json", "\"name\": \"crate_copper_l3\"", "\"name\": \"crate_copper_l4\"", "game/chests.json: entity 441: name: is \"crate_copper_l4\"; the tier-3 crate_copper is named \"crate_copper_l3\"")]
    [InlineData("Data/data/game/cards.json", "\"deployBehaviour\": 712,", "\"deployBehaviour\": 706,", "game/cards.json: entity 712: gCard.deployBehaviour: a spell card's deploy behaviour is the card itself")]
    [InlineData("Data/data/game/units.json", "\"deathObjCount\": 2,\n              \"deathObj\": 1150,", "\"deathObjCount\": 2,\n              \"deathObj\": 1015,", "game/units.json: entity 1015: gMatchObj: leads back to itself: 1015 → 1015")]
    [InlineData("Data/data/arenas/skydocks.json", "\"MaxX\": 9, \"MaxY\": 0, \"MaxZ\": -18", "\"MaxX\": 10, \"MaxY\": 0, \"MaxZ\": -18", "arenas/skydocks.json: Areas[0]: columns 0–18, rows 19–35 do not lie on the 18 × 36 grid")]
    [InlineData("Data/data/arenas/placement.json", "\"size\": 6", "\"size\": 7", "arenas/placement.json: datas[5]: must be the formation of 6 units (size 7, 6 positions)")]
    [InlineData("Data/data/arenas/tutorialscene.json", "\"Id\": 1091,", "\"Id\": 4242,", "arenas/tutorialscene.json: heroSpawn.Id: 4242 is no match entity")]
    [InlineData("Data/data/arenas/tutorialscene.json", "[701, 703,", "[706, 703,", "arenas/tutorialscene.json: playerDeck[0]: 706 is no unit card")]
    [InlineData("localisation/german.xml", "<row id=\"quest_hero_head\"", "<row id=\"quest_hero_header\"", "game/achievements.json: entity 136: gQuest.description: its text \"quest_hero_head\" is missing from table \"quests\" of german.xml")]
    [InlineData("archives/units.json", "\"id\": \"emberimp\"", "\"id\": \"emberimps\"", "game/units.json: entity 1150: gMatchEntity.sceneAssetId: names the archive \"prefabs/match/units/emberimp\", which the archive lists do not build")]
    [InlineData("archives/descriptions.json", "\"Duration\",\n            \"Aura\"\n", "\"Duration\",\n            \"Auras\"\n", "archives/descriptions.json: items[resinmire].stats: the stat \"Auras\" has no extractor")]
    public void A_fault_in_a_copy_is_reported_with_file_entity_and_field(string file, string find, string replace, string expected)
    {
        var path = Path.Combine(root, file);
        var text = File.ReadAllText(path);
        // Replace does nothing when the text is absent. This check makes a row that no longer fits
        // its file fail here, and not later with a missing problem.
        Assert.Contains(find, text, StringComparison.Ordinal);
        // Every occurrence is replaced, so a find text that is not unique puts the fault in
        // several places.
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));

        var problems = DataLinter.Run(root).Select(p => p.ToString()).ToList();

        // Contains is used because one fault can raise further problems, which the test leaves
        // open.
        Assert.Contains(expected, problems);
    }

    [Fact]
    public void An_incomplete_upgrade_table_is_reported()
    {
        // Index 12 is the thirteenth and last row. Removing it leaves 12 rows and also takes away
        // the zero row of the normal cards, so one edit must give both problems below.
        Edit("Data/data/game/root.json", root => Record(root, 2, "gInitialTransaction")["gCardUpgrades"]!.AsArray().RemoveAt(12));

        var problems = DataLinter.Run(root).Select(p => p.ToString()).ToList();

        Assert.Contains("game/root.json: entity 2: gInitialTransaction.gCardUpgrades: has 12 rows; it needs 13", problems);
        Assert.Contains("game/root.json: entity 2: gInitialTransaction.gCardUpgrades: has no zero row for normal cards (their maximum level)", problems);
    }

    [Fact]
    public void A_league_pool_without_a_card_of_the_previous_league_is_reported()
    {
        Edit("Data/data/game/leagues.json", root =>
        {
            var items = Record(root, 103, "gItemCylce")["Items"]!.AsArray();
            // First returns the node held by the array itself, which Remove needs to find it. If
            // card 713 left this pool, First would throw and the test would need another card.
            items.Remove(items.First(i => (int)i!["Item"]! == 713));
        });

        var problems = DataLinter.Run(root).Select(p => p.ToString()).ToList();

        Assert.Contains("game/leagues.json: entity 103: gItemCylce.Items: lacks card 713 of the previous league 102", problems);
    }

    /// <summary>
    /// The change must alter the node in place, since nothing is returned. Writing the tree back
    /// drops the file's layout, which is why the rows with exact text work on the raw file instead.
    /// Inside the callers' lambdas, root means the JSON document and hides the path field.
    /// </summary>
    private void Edit(string file, Action<JsonNode> change)
    {
        var path = Path.Combine(root, file);
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        change(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    /// <summary>
    /// Returns the live node inside the parsed file, so changes to it end up in what Edit writes.
    /// Only entities directly under the file's Childs are searched, and an unknown id or key makes
    /// First throw.
    /// </summary>
    private static JsonNode Record(JsonNode file, ulong id, string key) =>
        file["Childs"]!.AsArray().Select(c => c!["Entity"]!).First(e => (ulong)e["id"]! == id)["Components"]!.AsArray().First(c => c![key] is not null)![key]!;

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // GetFiles yields files only, so the folder of a nested file has to be created before
            // the copy; creating an existing one is harmless. Empty folders are not carried over.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
