using System.Text.RegularExpressions;
using System.Xml.Linq;
using Kestrune.Localisation;

namespace Halvern.Windows.Audit;

/// <summary>
/// What the audit knows of the shipped text tables: every row id (a text equal to one is a look-up that found no row),
/// every German text, and every English text that German says otherwise, as it reads and as a pattern with its
/// placeholders open, so a formatted English line on a German screen is recognised too.
/// </summary>
public sealed partial class AuditTables
{
    private readonly HashSet<string> ids = new(StringComparer.Ordinal);
    private readonly HashSet<string> german = new(StringComparer.Ordinal);
    private readonly HashSet<string> englishOnly = new(StringComparer.Ordinal);
    private readonly List<Regex> englishPatterns = new();

    private AuditTables()
    {
    }

    /// <summary>Reads english.xml and german.xml of <paramref name="folder"/>; a missing or broken table fails naming its file.</summary>
    public static AuditTables Load(string folder)
    {
        var tables = new AuditTables();
        var english = Read(Path.Combine(folder, "english.xml"));
        var germanRows = Read(Path.Combine(folder, "german.xml"));
        foreach (var (key, text) in germanRows)
        {
            tables.german.Add(text);
        }
        foreach (var (key, text) in english)
        {
            tables.ids.Add(key.Id);
            if (germanRows.TryGetValue(key, out var translated) && translated == text)
            {
                continue;
            }
            if (tables.german.Contains(text) || !text.Any(char.IsLetter))
            {
                continue;
            }
            if (Placeholder().IsMatch(text))
            {
                var pattern = "^" + string.Join("(.+)", Placeholder().Split(text).Select(Regex.Escape)) + "$";
                // A pattern that is all placeholder and no words says nothing of the language.
                if (Placeholder().Replace(text, "").Count(char.IsLetter) >= 3)
                {
                    tables.englishPatterns.Add(new Regex(pattern, RegexOptions.CultureInvariant | RegexOptions.Singleline));
                }
            }
            else
            {
                tables.englishOnly.Add(text);
            }
        }
        // An id whose text reads the same as the id is not a missing row when it shows.
        foreach (var (key, text) in english)
        {
            if (text == key.Id)
            {
                tables.ids.Remove(key.Id);
            }
        }
        return tables;
    }

    /// <summary>Whether <paramref name="text"/> is a row id of the tables (what a look-up shows for a missing row).</summary>
    public bool IsKey(string text) => ids.Contains(text);

    /// <summary>Whether <paramref name="text"/> is a German text of the tables.</summary>
    public bool IsGerman(string text) => german.Contains(text);

    /// <summary>Whether <paramref name="text"/> is an English text of the tables that German words otherwise, or such a text formatted.</summary>
    public bool IsEnglish(string text) => englishOnly.Contains(text) || (!german.Contains(text) && englishPatterns.Any(p => p.IsMatch(text)));

    private static Dictionary<(string Table, string Id), string> Read(string path)
    {
        XDocument document;
        try
        {
            document = LocalisationXml.Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            throw new InvalidDataException($"the screen audit could not read the text table {path}: {e.Message}", e);
        }
        var rows = new Dictionary<(string, string), string>();
        foreach (var table in document.Descendants("table"))
        {
            var name = (string?)table.Attribute("name") ?? "";
            foreach (var row in table.Elements("row"))
            {
                if ((string?)row.Attribute("id") is { } id && (string?)row.Attribute("text") is { } text)
                {
                    rows.TryAdd((name, id), text);
                }
            }
        }
        return rows;
    }

    [GeneratedRegex(@"\{[0-9]+(:[^}]*)?\}")]
    private static partial Regex Placeholder();
}
