using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using Kestrune.Localisation;

namespace Kestrune.Tests.DataLint;

/// <summary>
/// Checks the localisation tables of every language and the ids the code looks up with literal arguments, and
/// reports every problem at once with its file and key.
/// </summary>
internal static partial class LocalisationLint
{
    /// <summary>A literal look-up in code: a table and an id, where it stands.</summary>
    public sealed record Usage(string Table, string Id, string Where);

    [GeneratedRegex("""(?:GetLocaleText|SetId)\s*\(\s*"(?<table>[^"\\]*)"\s*,\s*"(?<id>[^"\\]*)"\s*[,)]""")]
    private static partial Regex LookUp();

    /// <summary>Every literal look-up in the C# files under <paramref name="sourceRoot"/>.</summary>
    public static List<Usage> FindUsages(string sourceRoot)
    {
        var result = new List<Usage>();
        foreach (var file in Directory.GetFiles(sourceRoot, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            {
                continue;
            }
            var text = File.ReadAllText(file);
            foreach (Match m in LookUp().Matches(text))
            {
                var line = 1 + text.AsSpan(0, m.Index).Count('\n');
                result.Add(new Usage(m.Groups["table"].Value, m.Groups["id"].Value, $"{Path.GetRelativePath(sourceRoot, file)}:{line}"));
            }
        }
        return result;
    }

    /// <summary>
    /// Problems of the tables (one file per language) and of the usages: malformed documents, tables without a name or
    /// given twice, rows without an id, repeated ids, rows without a "text", rows one language has and another lacks,
    /// and every id used in code that a language lacks.
    /// </summary>
    public static List<string> Check(IReadOnlyList<string> languageFiles, IReadOnlyList<Usage> usages)
    {
        var problems = new List<string>();
        var languages = new Dictionary<string, Dictionary<string, HashSet<string>>>(StringComparer.Ordinal);
        foreach (var file in languageFiles)
        {
            var language = Path.GetFileNameWithoutExtension(file);
            var tables = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
            languages[language] = tables;
            XDocument document;
            try
            {
                document = LocalisationXml.Parse(File.ReadAllText(file), Path.GetFileName(file));
            }
            catch (FormatException e)
            {
                problems.Add(e.Message);
                continue;
            }
            foreach (var table in document.Descendants("table"))
            {
                var at = $"{Path.GetFileName(file)}:{Line(table)}";
                var name = (string?)table.Attribute("name");
                if (string.IsNullOrEmpty(name))
                {
                    problems.Add($"{at}: a table without a name");
                    continue;
                }
                if (tables.ContainsKey(name))
                {
                    problems.Add($"{at}: table '{name}' appears again (only the first is read)");
                    continue;
                }
                var ids = new HashSet<string>(StringComparer.Ordinal);
                tables[name] = ids;
                foreach (var element in table.Elements())
                {
                    var rowAt = $"{Path.GetFileName(file)}:{Line(element)}";
                    if (element.Name.LocalName != "row")
                    {
                        problems.Add($"{rowAt}: table '{name}' holds a <{element.Name.LocalName}>, not a row");
                        continue;
                    }
                    var id = (string?)element.Attribute("id");
                    if (string.IsNullOrEmpty(id))
                    {
                        problems.Add($"{rowAt}: a row of table '{name}' without an id");
                        continue;
                    }
                    if (!ids.Add(id))
                    {
                        problems.Add($"{rowAt}: {name}/{id} appears twice (only the first is read)");
                    }
                    if (element.Attribute("text") is null)
                    {
                        problems.Add($"{rowAt}: {name}/{id} has no \"text\"");
                    }
                }
            }
        }
        var all = languages.SelectMany(l => l.Value.SelectMany(t => t.Value.Select(id => (Table: t.Key, Id: id)))).Distinct().Order();
        foreach (var (table, id) in all)
        {
            foreach (var (language, tables) in languages)
            {
                if (!Has(tables, table, id))
                {
                    problems.Add($"{language}: lacks {table}/{id}, which another language has");
                }
            }
        }
        foreach (var usage in usages)
        {
            foreach (var (language, tables) in languages)
            {
                if (!Has(tables, usage.Table, usage.Id))
                {
                    problems.Add($"{usage.Where}: {usage.Table}/{usage.Id} is missing in {language}");
                }
            }
        }
        return problems;
    }

    private static bool Has(Dictionary<string, HashSet<string>> tables, string table, string id) => tables.TryGetValue(table, out var ids) && ids.Contains(id);

    private static int Line(XObject node) => node is IXmlLineInfo info && info.HasLineInfo() ? info.LineNumber : 0;
}
