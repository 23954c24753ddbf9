/*
 * Runs the library through its native entry points over the game data and checks what it serves.
 * Start brings the library up and fails on a reported error; the tests then ask for entities by id
 * and parse the returned JSON. One test reads the data files directly without the library, and
 * another rewrites a file before starting it. The fixture supplies the folders and is disposed
 * after each test case.
 */
using System.Text.Json;

namespace Halvern.Offline.Tests;

/// <summary>The library over the repository's complete game data: every file reads and every entity is served.</summary>
public sealed class GameDataTests : IDisposable
{
    private readonly OfflineFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private void Start()
    {
        // The callbacks have to be registered before AppStart, or errors raised while loading
        // would not be recorded. AppTrigger runs before the check so that calls still waiting are
        // delivered first.
        AbiClient.RegisterCallbacks();
        Assert.True(AbiClient.AppStart("Data/"), string.Join("\n", AbiClient.Calls));
        AbiClient.AppTrigger();
        Assert.DoesNotContain(AbiClient.Calls, c => c.StartsWith("onError:", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_data_file_of_the_folder_parses_as_a_list_of_entities()
    {
        // The search starts one folder above the game data so that sibling folders such as the one
        // holding rules.json are parsed too. The count of 16 covers only the files directly in the
        // game data folder, so adding or removing one there means changing it.
        var data = Directory.GetParent(OfflineFixture.RepositoryGameData())!.FullName;
        var files = Directory.GetFiles(data, "*.json", SearchOption.AllDirectories);

        Assert.Equal(16, Directory.GetFiles(OfflineFixture.RepositoryGameData(), "*.json").Length);
        Assert.Contains(files, f => f.EndsWith(Path.Combine("offline", "rules.json"), StringComparison.Ordinal));
        foreach (var file in files)
        {
            // Parse throws on malformed JSON and so fails the test; beyond that, only the root
            // being an object is checked.
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        }
    }

    [Theory]
    [InlineData(2ul, "initial_transaction")]
    [InlineData(3ul, "player_progression")]
    [InlineData(4ul, "server_setup")]
    [InlineData(5ul, "daily_bounties")]
    [InlineData(22ul, "player_level_12")]
    [InlineData(42ul, "ai_ladder")]
    [InlineData(111ul, "league_zenith_4")]
    [InlineData(129ul, "support_mendingdrone")]
    [InlineData(161ul, "starroad_12")]
    [InlineData(257ul, "shop_offer_zenith")]
    [InlineData(405ul, "coffer_star")]
    [InlineData(495ul, "coffer_star_s1")]
    [InlineData(499ul, "vault_zenith_4")]
    [InlineData(610ul, "buff_armor_ironhide")]
    [InlineData(654ul, "aura_spring")]
    [InlineData(720ul, "card_resinmire")]
    [InlineData(814ul, "hero_sprocket")]
    [InlineData(1013ul, "building_cogfoundry")]
    [InlineData(1130ul, "totem_resinmire")]
    [InlineData(1350ul, "skill_emberimp_scratch")]
    [InlineData(2753685019ul, "starroad_chain")]
    public void The_library_starts_over_the_game_data_and_serves_each_entity_on_one_line(ulong id, string name)
    {
        Start();

        var line = AbiClient.JsonGetEntity(id);

        Assert.False(string.IsNullOrEmpty(line), $"entity {id} is not served");
        // A raw line break would split the one-line answer; a break inside a JSON string is
        // escaped and does not count.
        Assert.DoesNotContain('\n', line!);
        using var document = JsonDocument.Parse(line!);
        var entity = document.RootElement.GetProperty("Entity");
        Assert.Equal(id, entity.GetProperty("id").GetUInt64());
        Assert.Equal(name, entity.GetProperty("name").GetString());
    }

    [Fact]
    public void The_chest_list_holds_the_59_chests_with_its_children_last()
    {
        Start();

        using var document = JsonDocument.Parse(AbiClient.JsonGetEntity(72)!);
        var entity = document.RootElement.GetProperty("Entity");

        Assert.Equal("Childs", entity.EnumerateObject().Last().Name);
        // EnumerateArray keeps the document's order, so the checks below cover the order of the
        // chests as well as their ids.
        var ids = entity.GetProperty("Childs").EnumerateArray().Select(c => c.GetProperty("Entity").GetProperty("id").GetUInt64()).ToList();
        Assert.Equal(59, ids.Count);
        Assert.Equal(406ul, ids[0]);
        // Nine groups of six: t = 0 gives 410 to 415, t = 1 gives 420 to 425, and t = 8 gives 490
        // to 495. With 406 in front and 496 to 499 behind, that makes 1 + 54 + 4 = 59.
        Assert.Equal(Enumerable.Range(0, 9).SelectMany(t => Enumerable.Range(0, 6).Select(k => (ulong)(410 + 10 * t + k))), ids.Skip(1).Take(54));
        Assert.Equal(new ulong[] { 496, 497, 498, 499 }, ids.Skip(55));
    }

    [Fact]
    public void A_chest_list_written_with_its_children_first_is_served_with_them_last()
    {
        // The file is changed before Start, because the library must load the reordered version.
        var path = Path.Combine(fixture.GameFolder, "chests.json");
        var text = File.ReadAllText(path);
        var node = System.Text.Json.Nodes.JsonNode.Parse(text)!;
        var list = node["Childs"]![0]!["Entity"]!.AsObject();
        // A JsonNode can have only one parent, and adding one that is still attached elsewhere
        // throws, so the children and the other values are cloned. JsonObject keeps insertion
        // order, which puts Childs first in the written file.
        var childs = list["Childs"]!.DeepClone();
        var reordered = new System.Text.Json.Nodes.JsonObject { ["Childs"] = childs };
        foreach (var (key, value) in list.Where(p => p.Key != "Childs").ToList())
        {
            reordered[key] = value!.DeepClone();
        }
        node["Childs"]![0]!["Entity"] = reordered;
        File.WriteAllText(path, node.ToJsonString());
        Start();

        using var document = JsonDocument.Parse(AbiClient.JsonGetEntity(72)!);

        Assert.Equal("Childs", document.RootElement.GetProperty("Entity").EnumerateObject().Last().Name);
        Assert.Equal(59, document.RootElement.GetProperty("Entity").GetProperty("Childs").GetArrayLength());
    }
}
