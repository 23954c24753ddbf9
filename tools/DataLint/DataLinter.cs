using System.Text.Json;
using Halvern.StaticData;

namespace DataLint;

/// <summary>
/// Runs every check over one content folder (Data/data/…, localisation/, archives/) and returns every problem found.
/// The game files are read through the client's registry, so the lint and the game read them alike.
/// </summary>
public static class DataLinter
{
    public static IReadOnlyList<LintProblem> Run(string contentFolder)
    {
        var problems = new List<LintProblem>();
        var data = Path.Combine(contentFolder, "Data", "data");
        var game = Path.Combine(data, "game");
        var origins = ReadGameFiles(game, problems);
        var rules = ReadJson(Path.Combine(data, "offline", "rules.json"), "offline/rules.json", problems);
        if (problems.Count > 0)
        {
            return problems;
        }
        var path = StaticData.dataPath;
        var source = StaticData.EntitySource;
        StaticData.dataPath = game + "/";
        // Only the files count: an id they lack is missing, whatever a native library would serve.
        StaticData.EntitySource = _ => null;
        try
        {
            StaticData.InitFromFile(2);
            var context = new LintContext(origins, rules, problems);
            ReferenceCheck.Run(context);
            GameRuleCheck.Run(context);
            ArenaCheck.Run(data, context);
            TutorialSceneCheck.Run(data, context);
            ContentCheck.Run(contentFolder, context);
        }
        catch (StaticDataException failure)
        {
            problems.Add(new LintProblem("game/", 0, "", failure.Message));
        }
        finally
        {
            StaticData.Clear();
            StaticData.dataPath = path;
            StaticData.EntitySource = source;
            rules?.Dispose();
        }
        return problems;
    }

    /// <summary>Reads each file through the registry's own reader and the key check; duplicates are listed across files.</summary>
    private static Dictionary<ulong, string> ReadGameFiles(string game, List<LintProblem> problems)
    {
        var origins = new Dictionary<ulong, string>();
        foreach (var file in StaticData.DataFiles)
        {
            var path = Path.Combine(game, file);
            if (!File.Exists(path))
            {
                problems.Add(new LintProblem("game/" + file, 0, "", "the file is missing"));
                continue;
            }
            var text = File.ReadAllText(path);
            var found = new List<Entity>();
            try
            {
                StaticData.ReadFile(file, text, found);
            }
            catch (StaticDataException failure)
            {
                problems.Add(new LintProblem("game/" + file, 0, "", failure.Message));
            }
            KeyCheck.Run("game/" + file, text, problems);
            foreach (var entity in found)
            {
                if (!origins.TryAdd(entity.id, file))
                {
                    problems.Add(new LintProblem("game/" + file, entity.id, "id", $"is already defined in game/{origins[entity.id]}"));
                }
            }
        }
        return origins;
    }

    internal static JsonDocument? ReadJson(string path, string name, List<LintProblem> problems)
    {
        if (!File.Exists(path))
        {
            problems.Add(new LintProblem(name, 0, "", "the file is missing"));
            return null;
        }
        try
        {
            return JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (JsonException failure)
        {
            problems.Add(new LintProblem(name, 0, "", $"not valid JSON (line {failure.LineNumber + 1}): {failure.Message}"));
            return null;
        }
    }
}
