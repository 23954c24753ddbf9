/*
 * Covers how the static registry gets, caches and rejects entities, from a library and from data
 * files. The library tests put texts into a StaticDataScope and read scope.Asked, the list of
 * requested ids, to tell a cached answer from a new request. The file tests start from a folder of
 * empty data files, write just the ones they need and then call InitFromFile(2). Texts and files
 * must be in place before the registry reads them, because a parsed entity is kept.
 */
using Halvern.StaticData;
using Halvern.StaticData.Data;
using static Halvern.Tests.Data.Fixtures;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.Tests.Data;

public sealed class StaticDataTests
{
    /// <summary>
    /// The refused ids are zero and those from uint.MaxValue upwards; the test of the highest valid
    /// id covers 4294967294, just below that limit. The empty Asked list proves that the check
    /// comes before the fetch.
    /// </summary>
    [Theory]
    [InlineData(0ul)]
    [InlineData(4294967295ul)]
    [InlineData(ulong.MaxValue)]
    public void Ids_that_name_no_entity_never_reach_the_library(ulong id)
    {
        using var scope = new StaticDataScope();

        Assert.Null(Registry.GetEntity(id));
        Assert.Empty(scope.Asked);
    }

    [Fact]
    public void The_warm_up_on_a_worker_thread_reads_no_entity_and_later_reads_are_unchanged()
    {
        using var scope = new StaticDataScope();
        scope.Serve(Entity(51, "card", Item("x")));

        // Every component record kind is built: a kind the reader could not take would throw here.
        Task.Run(Registry.WarmUp).GetAwaiter().GetResult();

        Assert.Empty(scope.Asked);
        Assert.Equal("card", Registry.GetEntity(51)?.name);
    }

    [Fact]
    public void The_highest_valid_id_is_fetched_once_and_then_served_from_the_cache()
    {
        using var scope = new StaticDataScope();
        scope.Serve(Entity(4294967294, "last", Item("x")));

        Assert.Equal("last", Registry.GetEntity(4294967294)?.name);
        Assert.Equal("last", Registry.GetEntity(4294967294)?.name);
        Assert.Equal(new[] { 4294967294ul }, scope.Asked);
    }

    /// <summary>
    /// Four reads make three requests. Id 7 is asked twice because an empty text is not remembered
    /// and may be filled later, while id 8 is asked once because its text parsed, and the lack of
    /// an entity is cached.
    /// </summary>
    [Fact]
    public void An_empty_text_is_asked_again_and_a_text_without_entity_is_cached_as_none()
    {
        using var scope = new StaticDataScope();
        scope.Texts[7] = "";
        scope.Texts[8] = "{\"NotAnEntity\": 1}";

        Assert.Null(Registry.GetEntity(7));
        Assert.Null(Registry.GetEntity(7));
        Assert.Null(Registry.GetEntity(8));
        Assert.Null(Registry.GetEntity(8));

        Assert.Equal(new ulong[] { 7, 7, 8 }, scope.Asked);
    }

    [Fact]
    public void A_native_text_that_is_not_json_fails_with_its_id_and_is_not_cached()
    {
        using var scope = new StaticDataScope();
        scope.Texts[9] = "{\"Entity\": {";

        var failure = Assert.Throws<StaticDataException>(() => Registry.GetEntity(9));
        Assert.Contains("static entity 9", failure.Message, StringComparison.Ordinal);
        // The second read throws again and adds a second 9 to Asked, so a failure is not stored as
        // an answer and a later good text could still be read.
        Assert.Throws<StaticDataException>(() => Registry.GetEntity(9));
        Assert.Equal(new ulong[] { 9, 9 }, scope.Asked);
    }

    /// <summary>
    /// Without a child list the text comes back whole. With one, the part before "Childs" is
    /// dropped and a new opening brace is put in front, which leaves one closing brace too many, so
    /// the last one goes too.
    /// </summary>
    [Theory]
    [InlineData("{\"Entity\":{\"id\":5,\"Components\":[]}}", "{\"Entity\":{\"id\":5,\"Components\":[]}}")]
    [InlineData("{\"Entity\":{\"id\":72,\"Components\":[],\"Childs\":[{\"Entity\":{\"id\":5}}]}}", "{\"Childs\":[{\"Entity\":{\"id\":5}}]}")]
    public void The_child_list_cut_keeps_only_a_trailing_child_list(string text, string expected)
    {
        using var scope = new StaticDataScope();
        scope.Texts[72] = text;

        Assert.Equal(expected, Registry.GetJson(72));
    }

    /// <summary>
    /// The entity holds an item, a card record with fileVersion 0 and rarity 3, and a valid card
    /// with rarity 2. The answer 2 shows that the search goes on past the invalid record and
    /// doesn't stop at the first gCard.
    /// </summary>
    [Fact]
    public void A_component_look_up_skips_invalid_records_and_records_of_other_classes()
    {
        using var scope = new StaticDataScope();
        scope.Serve(Entity(701, "card", Item("a"), "{\"Rtti\": 1195589970, \"gCard\": {\"fileVersion\": 0, \"rarity\": 3}}", Card(2)));

        Assert.Equal(2, Registry.GetEntityComponent<GCard>(701)?.rarity);
        Assert.Null(Registry.GetEntityComponent<GMatchObj>(701));
        Assert.Null(Registry.GetEntityComponent<GCard>(702));
    }

    [Fact]
    public void File_entities_nested_at_any_depth_are_registered_and_filed_by_type()
    {
        using var scope = StaticDataScope.WithEmptyFiles();
        // Entity 81 lies two child lists down, under 72 and 80. It reaches Chests through its
        // component type, and its absence from Asked shows that loaded entities are not fetched
        // from the library.
        scope.WriteFile("chests.json", WithChilds(72, "list", WithChilds(80, "inner", Entity(81, "deep", CycleChest(1)))));

        Registry.InitFromFile(2);

        Assert.Equal("deep", Registry.GetEntity(81)?.name);
        Assert.Equal(new ulong[] { 81 }, Registry.Chests.Select(c => c.id));
        Assert.DoesNotContain(81ul, scope.Asked);
    }

    [Fact]
    public void The_chest_list_from_files_holds_cycle_chests_before_random_chests()
    {
        using var scope = StaticDataScope.WithEmptyFiles();
        // The random chest 90 is written first but listed last, while 91 and 92 keep their file
        // order within their own group.
        scope.WriteFile("chests.json",
            Entity(90, "random", Record("gRandomChest", 1196573509)),
            Entity(91, "cycle", CycleChest(1)),
            Entity(92, "cycle2", CycleChest(1)));

        Registry.InitFromFile(2);

        Assert.Equal(new ulong[] { 91, 92, 90 }, Registry.Chests.Select(c => c.id));
    }

    /// <summary>
    /// The rows cover an id defined in two files, broken JSON, a field of the wrong type and an id
    /// of 0. Messages are matched by their start only, so details may follow the file and entity.
    /// </summary>
    [Theory]
    [InlineData("cards.json", "{\"Childs\": [{\"Entity\": {\"id\": 51, \"Components\": []}}]}", "cards.json: entity 51 is already defined in achievements.json")]
    [InlineData("units.json", "{\"Childs\": [ {\"Entity\": ", "units.json: not valid JSON")]
    [InlineData("skills.json", "{\"Childs\": [{\"Entity\": {\"id\": 1201, \"Components\": [{\"Rtti\": 1, \"gMatchSkill\": {\"damage\": \"much\"}}]}}]}", "skills.json: entity 1201 (Childs[0].Entity")]
    [InlineData("maps.json", "{\"Childs\": [{\"Entity\": {\"id\": 0, \"Components\": []}}]}", "maps.json: Childs[0].Entity has no valid id")]
    public void A_bad_data_file_leaves_the_registry_empty_and_names_the_file_and_entity(string file, string text, string expected)
    {
        using var scope = StaticDataScope.WithEmptyFiles();
        scope.WriteFile("achievements.json", Entity(51, "gold", Item("gold")));
        scope.WriteFile("root.json", Entity(52, "gems", Item("gems")));
        // Written raw and not with WriteFile, because the broken texts could not pass through its
        // wrapping. It replaces one of the empty files, while entities 51 and 52 stay valid; the
        // count of 0 shows that they don't survive the failed load.
        File.WriteAllText(Path.Combine(scope.GameFolder, file), text);

        var failure = Assert.Throws<StaticDataException>(() => Registry.InitFromFile(2));

        Assert.StartsWith(expected, failure.Message, StringComparison.Ordinal);
        Assert.Equal(0, Registry.EntityCount);
    }

    [Fact]
    public void A_missing_data_file_is_named()
    {
        using var scope = StaticDataScope.WithEmptyFiles();
        File.Delete(Path.Combine(scope.GameFolder, "heroes.json"));

        var failure = Assert.Throws<StaticDataException>(() => Registry.InitFromFile(2));

        Assert.StartsWith("heroes.json: cannot be read", failure.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Init_takes_the_chests_from_the_parsed_list_whatever_its_layout(bool oneLine)
    {
        using var scope = new StaticDataScope();
        var list = WithChilds(72, "chest_list", Entity(406, "footlocker_t0", CycleChest(100)), Entity(421, "crate_l1", CycleChest(101)));
        // The second layout breaks the text over several lines, also right after the opening
        // bracket of Childs, so code that relied on one fixed spacing would fail here.
        scope.Texts[72] = oneLine ? "{\"Entity\":" + list + "}" : "{\n  \"Entity\": " + list.Replace("\"Childs\": [", "\"Childs\": [\n") + "\n}\n";

        Registry.Init();

        Assert.Equal(new ulong[] { 406, 421 }, Registry.Chests.Select(c => c.id));
        Assert.Equal(new ulong[] { 72 }, scope.Asked.Distinct().Where(id => id == 72));
        // The chests come out of the list's own text, so chest 406 is never requested by itself.
        // No transaction or server setup is served either, so Init has to finish without them.
        Assert.DoesNotContain(406ul, scope.Asked);
    }
}
