/*
 * Compares the asset ids and text keys used by the game data with the archive lists and the
 * language files. Run first builds two lookups, the archive names from ArchiveNames and the row
 * ids per language from Texts, and wraps them in two local functions. Entity receives these as
 * delegates and decides from an entity's components which names it needs. Run then checks the
 * welcome mail, the card description stats, the placement archive and the music tracks. The
 * registry must be loaded first, because Entity also looks up shop entries and master-loot names
 * in StaticData.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Halvern.StaticData;
using Halvern.StaticData.Data;
using Halvern.StaticData.Extractor;

namespace DataLint;

/// <summary>Every asset id the data names has its archive, and every name key it uses has a text in every language.</summary>
public static class ContentCheck
{
    /// <summary>
    /// Each name is the file name under localisation/ without .xml, and the key under which Run
    /// keeps that file's tables.
    /// </summary>
    public static readonly IReadOnlyList<string> Languages = ["english", "german"];

    /// <summary>The music tracks the shell's phases play.</summary>
    public static readonly IReadOnlyList<string> MusicTracks = ["Lobby", "Match", "MatchBoost", "MatchSuddenDeath"];

    /// <summary>The archive the match reads the formation file from.</summary>
    public const string PlacementArchive = "content/placement";

    /// <summary>
    /// Matches {key}, {key:lower} and {key:upper}. Group 1 is the item property to insert; group 2
    /// is the casing, empty when none is given.
    /// </summary>
    private static readonly Regex placeholder = new("\\{([A-Za-z0-9_]+)(?::(lower|upper))?\\}", RegexOptions.CultureInvariant);

    public static void Run(string contentFolder, LintContext context)
    {
        var archives = ArchiveNames(Path.Combine(contentFolder, "archives"), context);
        // A missing or broken language file gives empty tables, so besides its own problem each
        // text looked up later is reported for that language too.
        var texts = Languages.ToDictionary(l => l, l => Texts(Path.Combine(contentFolder, "localisation", l + ".xml"), l, context));
        // The set compares ordinally, so callers must pass the name in the exact case the archive
        // lists produce.
        void Archive(ulong id, string field, string name)
        {
            if (!archives.Contains(name))
            {
                context.Problem(id, field, $"names the archive \"{name}\", which the archive lists do not build");
            }
        }
        // Reports once per language that lacks the key, so one missing key can give two problems.
        // A missing table counts the same as a missing row.
        void Text(ulong id, string field, string table, string key)
        {
            foreach (var (language, tables) in texts)
            {
                if (!tables.TryGetValue(table, out var rows) || !rows.Contains(key))
                {
                    context.Problem(id, field, $"its text \"{key}\" is missing from table \"{table}\" of {language}.xml");
                }
            }
        }
        foreach (var entity in context.Entities)
        {
            Entity(entity, Archive, Text);
        }
        // The comparison with true is needed because the call gives null when there are no rules.
        // If any step of the path is absent, there is no welcome mail to check.
        if (context.Rules?.RootElement.TryGetProperty("player", out var player) == true && player.TryGetProperty("newPlayer", out var newPlayer)
            && newPlayer.TryGetProperty("welcomeMail", out var mail) && mail.GetString() is { } welcome)
        {
            foreach (var (language, tables) in texts)
            {
                if (!tables.TryGetValue("mails", out var rows) || !rows.Contains(welcome))
                {
                    context.FileProblem("offline/rules.json", "player.newPlayer.welcomeMail", $"its text \"{welcome}\" is missing from table \"mails\" of {language}.xml");
                }
            }
        }
        // Opens the archive lists a second time, since ArchiveNames keeps only the finished names.
        DescriptionStats(Path.Combine(contentFolder, "archives"), context);
        if (!archives.Contains(PlacementArchive))
        {
            context.FileProblem("arenas/placement.json", "", $"the formation file is not packed as the archive \"{PlacementArchive}\"");
        }
        foreach (var track in MusicTracks)
        {
            // Tracks are named in mixed case but packed in lower case: MatchBoost is looked up as
            // audio/objects/music/matchboost.
            if (!archives.Contains("audio/objects/music/" + track.ToLowerInvariant()))
            {
                context.FileProblem("archives/audio.json", "items", $"the music track \"{track}\" has no archive");
            }
        }
    }

    /// <summary>
    /// The first three branches exclude each other and run from the most specific to the plainest,
    /// so a card is not also treated as an ordinary item. The checks after them are independent,
    /// and an entity with several components goes through each that applies.
    /// </summary>
    private static void Entity(Entity entity, Action<ulong, string, string> archive, Action<ulong, string, string, string> text)
    {
        var id = entity.id;
        if (entity.GetComponent<GCard>() is { } card && entity.GetComponent<GItem>() is { } picture)
        {
            var asset = picture.assetId;
            // The archive path uses the asset id in lower case, while the text keys keep it as
            // written. The same split holds for the units and buffs below.
            archive(id, "gItem.assetId", "ui/images/" + asset.ToLowerInvariant());
            text(id, "gItem.assetId", "item", asset + "_name");
            text(id, "gItem.assetId", "item", asset + "_desc");
            // Rarity 4 is the hero rarity, which GameRuleCheck bars from chests; these cards need
            // a class and a quote text as well.
            if (card.rarity == 4)
            {
                text(id, "gItem.assetId", "item", asset + "_class");
                text(id, "gItem.assetId", "item", asset + "_quote");
            }
        }
        else if (entity.GetComponent<GCycleChest>() is not null || StaticData.MasterLootNames.Contains(entity.name))
        {
            // An entity comes here through its chest component or through its master-loot name, so
            // a template without a GCycleChest is still checked as a chest.
            var asset = entity.GetComponent<GItem>()?.assetId ?? "";
            archive(id, "gItem.assetId", "ui/chests/" + asset.ToLowerInvariant());
            text(id, "gItem.assetId", "item", asset + "_name");
        }
        else if (entity.GetComponent<GItem>() is { } resource)
        {
            // Items that are neither cards nor chests need only a name, with no picture archive or
            // description.
            text(id, "gItem.assetId", "item", resource.assetId + "_name");
        }
        if (entity.GetComponent<GMatchEntity>() is { } unit)
        {
            // A unit's one asset id serves four lookups: its prefab, its name and description in
            // the item table, and its name in the stat table.
            archive(id, "gMatchEntity.sceneAssetId", "prefabs/match/units/" + unit.sceneAssetId.ToLowerInvariant());
            text(id, "gMatchEntity.sceneAssetId", "item", unit.sceneAssetId + "_name");
            text(id, "gMatchEntity.sceneAssetId", "item", unit.sceneAssetId + "_desc");
            text(id, "gMatchEntity.sceneAssetId", "stat", unit.sceneAssetId + "_name");
        }
        // The pattern passes over skills with a null or empty scene asset, as they name no prefab
        // to look for.
        if (entity.GetComponent<GMatchSkill>() is { sceneAssetId.Length: > 0 } skill)
        {
            archive(id, "gMatchSkill.sceneAssetId", "prefabs/match/skills/" + skill.sceneAssetId.ToLowerInvariant());
        }
        if (entity.GetComponent<GMatchBuff>() is { assetId.Length: > 0 } buff)
        {
            archive(id, "gMatchBuff.assetId", "prefabs/match/buffs/" + buff.assetId.ToLowerInvariant());
            text(id, "gMatchBuff.assetId", "stat", buff.assetId + "_name");
        }
        if (entity.GetComponent<GMatchAura>() is { } aura)
        {
            text(id, "gMatchAura.assetId", "stat", aura.assetId + "_name");
        }
        if (entity.GetComponent<GMatchDeployBehaviour>() is { } deploy)
        {
            archive(id, "gMatchDeployBehaviour.sceneAssetId", "prefabs/match/deployment/" + deploy.sceneAssetId.ToLowerInvariant());
        }
        if (entity.GetComponent<GMatchLeague>() is { } league)
        {
            text(id, "gMatchLeague.sceneAssetId", "item", league.sceneAssetId + "_name");
            // Only leagues that also carry the season component need a division name.
            if (entity.GetComponent<GMatchSeasonLeague>() is not null)
            {
                text(id, "gMatchLeague.sceneAssetId", "item", league.sceneAssetId + "_division_name");
            }
        }
        if (entity.GetComponent<GMatchMap>() is { } map)
        {
            text(id, "gMatchMap.sceneAssetId", "gui", map.sceneAssetId + "_name");
        }
        if (entity.GetComponent<GQuest>() is { } quest)
        {
            // The empty suffix checks the bare key, so a description "q1" needs the rows q1,
            // q1_head and q1_short.
            foreach (var suffix in new[] { "", "_head", "_short" })
            {
                text(id, "gQuest.description", "quests", quest.description + suffix);
            }
        }
        if (entity.GetComponent<GAchievement>() is { } achievement)
        {
            text(id, "gAchievement.assetId", "quests", achievement.assetId);
        }
        // The archive comes from the shop entry the offer points to, not from the offer itself. An
        // entry that does not resolve is passed over here. The asset id is used as written,
        // without lowering its case.
        if (entity.GetComponent<GShopSpecialOffer>() is { } offer && StaticData.GetEntityComponent<GShopEntry>(offer.entry) is { } entry)
        {
            archive(id, "gShopSpecialOffer.entry", "ui/specialoffers/" + entry.assetId);
        }
    }

    /// <summary>A card description names only stats that have an extractor: any other is silently left out of the card screens.</summary>
    private static void DescriptionStats(string folder, LintContext context)
    {
        var known = CardStatsExtractorFactory.Extractors;
        // A missing folder gives no files and no problem here, since ArchiveNames has already
        // reported it. Ordinal order keeps the report the same whatever order the file system
        // returns.
        foreach (var file in Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal) : Enumerable.Empty<string>())
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            if (!document.RootElement.TryGetProperty("groups", out var groups))
            {
                continue;
            }
            foreach (var group in groups.EnumerateArray())
            {
                // Only groups with a cardDescription builder are checked. The ValueKind test must
                // come first, because TryGetProperty throws on an element that is not an object,
                // such as a plain string.
                var describes = group.TryGetProperty("assets", out var assets) && assets.EnumerateArray()
                    .Any(a => a.ValueKind == JsonValueKind.Object && a.TryGetProperty("builder", out var b) && b.GetString() == "cardDescription");
                if (!describes || !group.TryGetProperty("items", out var items))
                {
                    continue;
                }
                foreach (var item in items.EnumerateArray())
                {
                    // The id serves only to point at the item in the message; "?" marks an item
                    // without one.
                    var id = item.TryGetProperty("id", out var idElement) ? idElement.GetString() : "?";
                    // A default array enumerator yields nothing, so an item without stats passes.
                    foreach (var stat in item.TryGetProperty("stats", out var stats) ? stats.EnumerateArray() : default)
                    {
                        if (stat.GetString() is not { } name || !known.ContainsKey(name))
                        {
                            context.FileProblem("archives/" + Path.GetFileName(file), $"items[{id}].stats", $"the stat \"{stat}\" has no extractor");
                        }
                    }
                }
            }
        }
    }

    /// <summary>The archive names the archive lists build: each group's name, once per item where it has items.</summary>
    public static HashSet<string> ArchiveNames(string folder, LintContext context)
    {
        // Ordinal comparison makes the lookups in Run case-sensitive.
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder))
        {
            context.FileProblem("archives/", "", "the archive lists are missing");
            return names;
        }
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            if (!document.RootElement.TryGetProperty("groups", out var groups))
            {
                continue;
            }
            foreach (var group in groups.EnumerateArray())
            {
                // The archive key is required, as GetProperty throws when it is absent.
                var archive = group.GetProperty("archive").GetString() ?? "";
                // Without items the group builds a single archive, and its name is taken literally
                // with no placeholders filled in.
                if (!group.TryGetProperty("items", out var items))
                {
                    names.Add(archive);
                    continue;
                }
                foreach (var item in items.EnumerateArray())
                {
                    // One name per item: "ui/images/{id:lower}" with an item whose id is "Knight"
                    // gives "ui/images/knight". Items that expand to the same name collapse into
                    // one entry of the set.
                    names.Add(placeholder.Replace(archive, m =>
                    {
                        // ToString lets numbers fill a placeholder as well as strings. A key the
                        // item lacks leaves the placeholder in the name, so it matches no real
                        // asset path.
                        var value = item.TryGetProperty(m.Groups[1].Value, out var v) ? v.ToString() : m.Value;
                        return m.Groups[2].Value switch { "lower" => value.ToLowerInvariant(), "upper" => value.ToUpperInvariant(), _ => value };
                    }));
                }
            }
        }
        return names;
    }

    /// <summary>The row ids of each table of one language file.</summary>
    public static Dictionary<string, HashSet<string>> Texts(string path, string language, LintContext context)
    {
        var tables = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            context.FileProblem($"localisation/{language}.xml", "", "the language file is missing");
            return tables;
        }
        try
        {
            foreach (var table in XDocument.Load(path).Root?.Elements("table") ?? [])
            {
                var name = (string?)table.Attribute("name") ?? "";
                // Table elements with the same name share one set, so a row repeated across them
                // also counts as written twice.
                if (!tables.TryGetValue(name, out var rows))
                {
                    tables[name] = rows = new HashSet<string>(StringComparer.Ordinal);
                }
                foreach (var row in table.Elements("row"))
                {
                    // Rows without an id are skipped. Add returns false for an id already present,
                    // which is how duplicates show up.
                    if ((string?)row.Attribute("id") is { } id && !rows.Add(id))
                    {
                        context.FileProblem($"localisation/{language}.xml", $"table {name}", $"the row \"{id}\" is written twice");
                    }
                }
            }
        }
        catch (System.Xml.XmlException failure)
        {
            // Loading fails before any row is read, so the tables returned in this case are empty.
            context.FileProblem($"localisation/{language}.xml", "", "not valid XML: " + failure.Message);
        }
        return tables;
    }
}
