/*
 * Reads the tutorial scene's JSON and checks the ids in it against StaticData, which must be
 * loaded first. Run reports through the context in three steps: single markers, lists of markers,
 * then the player's deck. Marker handles the first two, whether the marker is a property or an
 * array item.
 */
using System.Globalization;
using System.Text.Json;
using Halvern.StaticData;
using Halvern.StaticData.Data;

namespace DataLint;

/// <summary>The first battle's scene file beside the tutorial arena: its markers name match objects, its deck names cards.</summary>
public static class TutorialSceneCheck
{
    /// <summary>
    /// Used only as the name in problems; Run builds the path it opens separately, so both must
    /// change together.
    /// </summary>
    public const string File = "arenas/tutorialscene.json";

    private static readonly string[] Markers = ["heroSpawn", "enemySpawn", "healSpawn"];
    private static readonly string[] MarkerLists = ["spawnPositions", "towers", "enemyReinforcement"];

    public static void Run(string dataFolder, LintContext context)
    {
        // The context does not expose its own list, so the reader fills this one and its problems
        // are passed on.
        var problems = new List<LintProblem>();
        using var document = DataLinter.ReadJson(Path.Combine(dataFolder, "arenas", "tutorialscene.json"), File, problems);
        foreach (var problem in problems)
        {
            context.FileProblem(problem.File, problem.Field, problem.Message);
        }
        if (document is null)
        {
            return;
        }
        var root = document.RootElement;
        foreach (var name in Markers)
        {
            Marker(root, name, name, context);
        }
        foreach (var list in MarkerLists)
        {
            // The list must be present, but an empty array passes.
            if (!root.TryGetProperty(list, out var items) || items.ValueKind != JsonValueKind.Array)
            {
                context.FileProblem(File, list, "must be an array of markers");
                continue;
            }
            for (int i = 0; i < items.GetArrayLength(); i++)
            {
                Marker(items, i, $"{list}[{i.ToString(CultureInfo.InvariantCulture)}]", context);
            }
        }
        // The kind is tested before the length because GetArrayLength throws on anything but an
        // array.
        if (!root.TryGetProperty("playerDeck", out var deck) || deck.ValueKind != JsonValueKind.Array || deck.GetArrayLength() == 0)
        {
            context.FileProblem(File, "playerDeck", "must list at least one card");
            return;
        }
        for (int i = 0; i < deck.GetArrayLength(); i++)
        {
            var id = deck[i].TryGetUInt64(out var number) ? number : 0;
            // Two lookups in a row: the id must lead to a card, and that card's matchObj to a
            // match object, so a card without a unit is refused.
            if (StaticData.GetEntityComponent<GCard>(id) is not { } card || StaticData.GetEntityComponent<GMatchObj>(card.matchObj) is null)
            {
                context.FileProblem(File, $"playerDeck[{i.ToString(CultureInfo.InvariantCulture)}]", $"{id.ToString(CultureInfo.InvariantCulture)} is no unit card");
            }
        }
    }

    /// <summary>
    /// The key is a property name or a boxed int index that must lie within the array. A missing
    /// property becomes a default element, whose kind is Undefined, so its id falls to 0.
    /// </summary>
    private static void Marker(JsonElement parent, object key, string at, LintContext context)
    {
        var marker = key is string name
            ? parent.TryGetProperty(name, out var value) ? value : default
            : parent[(int)key];
        var id = marker.ValueKind == JsonValueKind.Object && marker.TryGetProperty("Id", out var idValue) && idValue.TryGetUInt64(out var number) ? number : 0;
        // Both records must sit on the same entity; one alone is not enough.
        if (StaticData.GetEntityComponent<GMatchObj>(id) is null || StaticData.GetEntityComponent<GMatchEntity>(id) is null)
        {
            context.FileProblem(File, at + ".Id", $"{id.ToString(CultureInfo.InvariantCulture)} is no match entity");
        }
    }
}
