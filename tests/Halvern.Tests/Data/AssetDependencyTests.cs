/*
 * Checks which assets a card pulls in, by serving small hand-written entities and comparing the
 * printed dependency list, order included. Skill, Obj and Scene build the records,
 * StaticDataScope.Serve puts them in place, and Walk turns the result of GetCardAssetDependencies
 * into strings. The last two tests read the repository's data and the built archives in the output
 * folder instead. Where the registry is used, a scope is opened before anything is served or
 * loaded and is disposed when the test ends.
 */
using static Halvern.Tests.Data.Fixtures;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.Tests.Data;

public sealed class AssetDependencyTests
{
    private static string Skill(string asset, ulong buff = 0, ulong impact = 0) =>
        Record("gMatchSkill", 1196249931, $"\"sceneAssetId\": \"{asset}\", \"damageBuff\": {buff}, \"impactObj\": {impact}");

    private static string Obj(string fields) => Record("gMatchObj", 1196248898, fields);

    private static string Scene(string asset) => Record("gMatchEntity", 1196246350, $"\"sceneAssetId\": \"{asset}\"");

    /// <summary>
    /// Each string carries kind, asset, count and entity id, so one comparison covers all four
    /// together with the order of the walk.
    /// </summary>
    private static string[] Walk(ulong card) => Registry.GetCardAssetDependencies(card).Select(d => d.ToString()).ToArray();

    [Fact]
    public void A_spell_lists_its_effect_its_effect_visual_its_buff_and_its_deployment()
    {
        using var scope = new StaticDataScope();
        scope.Serve(
            Entity(716, "spell", Card(2, 0, 1216), Record("gMatchDeployBehaviour", 1196246082, "\"sceneAssetId\": \"deploy_chill\"")),
            Entity(1216, "effect", Skill("ammo_chill", 606)),
            Entity(606, "slow", Record("gMatchBuff", 1196245589, "\"assetId\": \"slow\"")));

        // Effect 1216 appears twice under one asset name, once with its own id and once with
        // entity 0. The deployment comes last, although its record sits on the card entity where
        // the walk starts.
        Assert.Equal(
        [
            "Skill ammo_chill ×1 (entity 1216)", "Skill ammo_chill ×1 (entity 0)", "Buff slow ×1 (entity 606)", "Deployment deploy_chill ×1 (entity 716)",
        ], Walk(716));
    }

    [Fact]
    public void Dropped_objects_multiply_by_the_card_count_and_death_objects_keep_their_own()
    {
        using var scope = new StaticDataScope();
        scope.Serve(
            Entity(701, "card", Record("gCard", 1195589970, "\"matchObj\": 1001, \"objectCount\": 3")),
            Entity(1001, "unit", Scene("Unit"), Obj("\"Buffs\": [{\"Buff\": 650}], \"deathObj\": 1003, \"deathObjCount\": 4")),
            Entity(650, "drop", Record("gMatchDropBuff", 1196246098, "\"spawnObj\": 1002, \"spawnCount\": 2")),
            Entity(1002, "spawned", Scene("Spawned"), Obj("")),
            Entity(1003, "left", Scene("Left"), Obj("")));

        // The card drops 3 units that spawn 2 each, so entity 1002 counts 3 × 2 = 6. The death
        // object keeps its deathObjCount of 4 instead of becoming 3 × 4 = 12.
        Assert.Equal(["Unit Unit ×3 (entity 1001)", "Unit Spawned ×6 (entity 1002)", "Unit Left ×4 (entity 1003)"], Walk(701));
    }

    [Fact]
    public void A_missing_card_record_gives_nothing_and_missing_entities_are_skipped()
    {
        using var scope = new StaticDataScope();
        scope.Serve(
            Entity(700, "no card", Item("x")),
            Entity(701, "card", Record("gCard", 1195589970, "\"matchObj\": 1001, \"objectCount\": 1")),
            Entity(1001, "unit", Scene("Unit"), Obj("\"skillSlotMain\": 9999, \"aura\": 651")),
            Entity(651, "aura", Record("gMatchAura", 1196245333, "\"Buffs\": [{\"Buff\": 9998}, {\"Buff\": 602}]")),
            Entity(602, "fury", Record("gMatchBuff", 1196245589, "\"assetId\": \"fury_buff\"")));

        Assert.Empty(Walk(700));
        // Ids 9999 and 9998 were not served. The walk passes over both and still reaches buff 602,
        // which stands after the missing one in the aura's list.
        Assert.Equal(["Unit Unit ×1 (entity 1001)", "Buff fury_buff ×1 (entity 602)"], Walk(701));
    }

    [Fact]
    public void An_object_that_leads_back_to_itself_ends_the_walk_with_a_warning()
    {
        using var scope = new StaticDataScope();
        scope.Serve(
            Entity(701, "card", Record("gCard", 1195589970, "\"matchObj\": 1001, \"objectCount\": 1")),
            Entity(1001, "loop", Scene("Loop"), Obj("\"skillSlotMain\": 1201, \"deathObj\": 1001, \"deathObjCount\": 1")),
            Entity(1201, "skill", Skill("ammo", impact: 1001)));

        // Unit 1001 can be reached again through the impact of skill 1201 and through its own
        // deathObj, yet it is listed once.
        Assert.Equal(["Unit Loop ×1 (entity 1001)", "Skill ammo ×1 (entity 0)"], Walk(701));
    }

    [Fact]
    public void Every_card_of_the_game_names_archives_the_build_made()
    {
        using var scope = StaticDataScope.WithRepositoryData();
        Registry.InitFromFile(2);
        var archives = new HashSet<string>(StringComparer.Ordinal);
        foreach (var folder in new[] { "content", "content-remote" })
        {
            var root = Path.Combine(AppContext.BaseDirectory, folder, "AssetBundles", "Android");
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            {
                // Shipped archives end in ".bundle", archives to download in their digest.
                var name = Path.GetRelativePath(root, file).Replace('\\', '/');
                // Names are kept relative to the Android folder and without extension, so
                // content/placement.bundle becomes content/placement. A path without a dot would
                // make the range throw.
                archives.Add(name[..name.LastIndexOf('.')]);
            }
        }

        var missing = Registry.Cards.SelectMany(Registry.GetCardDependantBundles).Distinct().Where(b => !archives.Contains(b)).ToList();

        // Guards the check below, which would also pass if the bundle lists came back empty.
        Assert.NotEmpty(Registry.GetCardDependantBundles(715));
        Assert.Empty(missing);
    }

    [Fact]
    public void The_formation_file_is_packed_as_its_text_asset()
    {
        var archive = Path.Combine(AppContext.BaseDirectory, "content", "AssetBundles", "Android", "content", "placement.bundle");
        var source = Path.Combine(Path.GetDirectoryName(StaticDataScope.RepositoryGameData())!, "arenas", "placement.json");

        var opened = Engine.Assets.AssetArchive.Open(archive);

        Assert.Equal(File.ReadAllText(source), opened.LoadText("").Text);
    }
}
