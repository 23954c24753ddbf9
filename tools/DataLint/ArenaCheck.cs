/*
 * Reads each arena's JSON file and the shared placement file and reports markup that does not fit.
 * Run opens each document through DataLinter.ReadJson and hands its root element to Arena or
 * Placement, which write to the LintContext. Read failures collect in a separate list and are
 * passed to the context at the end. Entity ids are looked up in StaticData, so the registry must
 * be loaded before Run.
 */
using System.Globalization;
using System.Text.Json;
using Halvern.StaticData;
using Halvern.StaticData.Data;

namespace DataLint;

/// <summary>The arena markup files (areas on their grid, placed entities that exist) and the formation file (sizes 1 to 6).</summary>
public static class ArenaCheck
{
    /// <summary>
    /// Each name is also the file name under arenas/, without its extension.
    /// </summary>
    public static readonly IReadOnlyList<string> Arenas = ["gearworks", "skydocks", "tutorial"];

    /// <summary>
    /// Both the number of formations per list and the size of the largest one.
    /// </summary>
    public const int Formations = 6;

    public static void Run(string dataFolder, LintContext context)
    {
        var problems = new List<LintProblem>();
        foreach (var arena in Arenas)
        {
            var name = $"arenas/{arena}.json";
            // The document is disposed at the end of each pass, so Arena must not keep any element
            // of it. On null, ReadJson has already recorded the problem.
            using var document = DataLinter.ReadJson(Path.Combine(dataFolder, "arenas", arena + ".json"), name, problems);
            if (document is not null)
            {
                Arena(name, document.RootElement, context);
            }
        }
        using var placement = DataLinter.ReadJson(Path.Combine(dataFolder, "arenas", "placement.json"), "arenas/placement.json", problems);
        if (placement is not null)
        {
            Placement(placement.RootElement, context);
        }
        foreach (var problem in problems)
        {
            context.FileProblem(problem.File, problem.Field, problem.Message);
        }
    }

    private static void Arena(string file, JsonElement root, LintContext context)
    {
        // The checks below measure against grids[0], so they stop here unless there is exactly one
        // grid.
        if (!root.TryGetProperty("Grids", out var grids) || grids.ValueKind != JsonValueKind.Array || grids.GetArrayLength() != 1)
        {
            context.FileProblem(file, "Grids", "must hold one grid");
            return;
        }
        var grid = grids[0];
        var posX = Number(grid, "PosX");
        var posZ = Number(grid, "PosZ");
        var columns = Number(grid, "NumCols");
        var rows = Number(grid, "NumRows");
        var index = 0;
        foreach (var area in Items(root, "Areas"))
        {
            var at = $"Areas[{index++.ToString(CultureInfo.InvariantCulture)}]";
            // Corners in grid terms: the first cell's bottom-left and the last cell's top-right.
            var firstColumn = Number(area, "MinX") - posX;
            // MaxX is an exclusive edge, hence the minus one. With PosX -9 and 18 columns, an area
            // from -9 to 9 covers columns 0 to 17.
            var lastColumn = Number(area, "MaxX") - posX - 1;
            // Rows count against Z, so MinZ is the larger value. With PosZ 16, MinZ 16 and MaxZ
            // -16 give rows 0 to 31.
            var firstRow = posZ - Number(area, "MinZ");
            var lastRow = posZ - Number(area, "MaxZ") - 1;
            if (firstColumn < 0 || lastColumn >= columns || firstColumn > lastColumn || firstRow < 0 || lastRow >= rows || firstRow > lastRow)
            {
                context.FileProblem(file, at, $"columns {firstColumn}–{lastColumn}, rows {firstRow}–{lastRow} do not lie on the {columns} × {rows} grid");
            }
        }
        index = 0;
        foreach (var placed in Items(root, "Entities"))
        {
            var at = $"Entities[{index++.ToString(CultureInfo.InvariantCulture)}].Id";
            // A missing, negative or fractional id becomes 0 and is looked up like any other.
            var id = placed.TryGetProperty("Id", out var value) && value.TryGetUInt64(out var number) ? number : 0;
            if (StaticData.GetEntityComponent<GMatchObj>(id) is null)
            {
                context.FileProblem(file, at, $"{id.ToString(CultureInfo.InvariantCulture)} is no match object");
            }
        }
    }

    private static void Placement(JsonElement root, LintContext context)
    {
        foreach (var list in new[] { "datas", "reversed" })
        {
            var formations = Items(root, list).ToList();
            // With a wrong count the slots no longer line up with sizes, so the check per slot is
            // skipped.
            if (formations.Count != Formations)
            {
                context.FileProblem("arenas/placement.json", list, $"must hold the formations of 1 to {Formations} units; it holds {formations.Count}");
                continue;
            }
            for (var k = 0; k < formations.Count; k++)
            {
                var size = (int)Number(formations[k], "size");
                var positions = Items(formations[k], "positions").Count();
                // Order matters: slot k holds k + 1 units, so slot 0 needs size 1 with one
                // position and slot 5 needs size 6 with six.
                if (size != k + 1 || positions != k + 1)
                {
                    context.FileProblem("arenas/placement.json", $"{list}[{k.ToString(CultureInfo.InvariantCulture)}]", $"must be the formation of {k + 1} units (size {size}, {positions} positions)");
                }
            }
        }
    }

    /// <summary>
    /// A missing key or a value that is not an array gives an empty sequence, which Placement then
    /// reports as a wrong count.
    /// </summary>
    private static IEnumerable<JsonElement> Items(JsonElement root, string key) =>
        root.TryGetProperty(key, out var list) && list.ValueKind == JsonValueKind.Array ? list.EnumerateArray() : Enumerable.Empty<JsonElement>();

    /// <summary>
    /// NaN stands for a missing key, so it is not mistaken for a real coordinate of 0.
    /// </summary>
    private static double Number(JsonElement element, string key) =>
        element.TryGetProperty(key, out var value) && value.TryGetDouble(out var number) ? number : double.NaN;
}
