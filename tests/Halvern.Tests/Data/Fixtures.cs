/*
 * Builds entity JSON by string interpolation. Names and field fragments go in unescaped, so a
 * caller must pass pieces that are already valid JSON. The component helpers hand their fields to
 * Record, which puts the code and fileVersion around them, and Entity sets the finished components
 * into an object that StaticDataScope can serve by id or write to a data file.
 */
namespace Halvern.Tests.Data;

/// <summary>Entity texts for small fixtures: an entity is its id, name and component objects.</summary>
public static class Fixtures
{
    public static string Entity(ulong id, string name, params string[] components) =>
        $"{{\"fileVersion\": 1, \"id\": {id}, \"name\": \"{name}\", \"Components\": [{string.Join(",", components)}]}}";

    /// <summary>
    /// Childs is written last, and each child is wrapped in its own Entity object, so the result
    /// can itself be passed as a child to build deeper nesting.
    /// </summary>
    public static string WithChilds(ulong id, string name, params string[] childs) =>
        $"{{\"fileVersion\": 1, \"id\": {id}, \"name\": \"{name}\", \"Components\": [], \"Childs\": [{string.Join(",", childs.Select(c => "{\"Entity\": " + c + "}"))}]}}";

    /// <summary>A component object: its code and its record with fileVersion 1 in front of the given fields.</summary>
    public static string Record(string key, int rtti, string fields = "") =>
        $"{{\"Rtti\": {rtti}, \"{key}\": {{\"fileVersion\": 1{(fields.Length > 0 ? ", " + fields : "")}}}}}";

    public static string Card(int rarity, ulong matchObj = 0, ulong effect = 0) =>
        Record("gCard", 1195589970, $"\"rarity\": {rarity}, \"matchObj\": {matchObj}, \"matchEffect\": {effect}, \"objectCount\": 1");

    public static string Item(string asset, uint gems = 0) => Record("gItem", 1195988045, $"\"assetId\": \"{asset}\", \"consumeGems\": {gems}");

    public static string CycleChest(ulong pool) => Record("gCycleChest", 1195596099, $"\"items\": {pool}");

    /// <summary>
    /// The comma before the extra fields is written only when there are some, since a trailing
    /// comma would break the JSON.
    /// </summary>
    public static string League(string ext, string fields = "") =>
        Record("gMatchLeague", 1196248135, $"\"lootTableExt\": \"{ext}\"" + (fields.Length > 0 ? ", " + fields : ""));

    public static string Pool(params ulong[] items) =>
        Record("gItemCylce", 1195983705, "\"Items\": [" + string.Join(",", items.Select(i => $"{{\"Item\": {i}}}")) + "]");

    public static string ServerSetup(params (ulong League, int Regress, int Progress)[] rows) =>
        Record("gMatchServerSetup", 1196642902, "\"Leagues\": [" + string.Join(",", rows.Select(r => $"{{\"League\": {r.League}, \"Regress\": {r.Regress}, \"Progress\": {r.Progress}}}")) + "]");

    public static string Transaction(string fields) => Record("gInitialTransaction", 1195986516, fields);

    /// <summary>The default initial transaction with a card level table whose factor is the level itself, at every rarity.</summary>
    public static string LinearLevels(int count) =>
        Entity(2, "initial", Transaction("\"gCardLevels\": [" + string.Join(",", Enumerable.Range(0, count).Select(l => $"{{\"normal\": {l}, \"rare\": {l}, \"epic\": {l}, \"unique\": {l}, \"legendary\": {l}}}")) + "]"));

    /// <summary>
    /// Gives a bare field, not an object: Ids("InitalCards", "Card", 701) yields "InitalCards":
    /// [{"Card": 701}], which a caller joins to other fields with commas.
    /// </summary>
    public static string Ids(string key, string field, params ulong[] ids) =>
        $"\"{key}\": [" + string.Join(",", ids.Select(i => $"{{\"{field}\": {i}}}")) + "]";
}
