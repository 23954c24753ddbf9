using System.Xml.Linq;

namespace Kestrune.Localisation;

/// <summary>
/// Texts read from table documents: every <c>table</c> element (any depth, document order) named by its <c>name</c>
/// attribute, each direct <c>row</c> child identified by <c>id</c>, every other attribute one text of that type. The
/// first table of a name wins whole, and the first row of an id within it. Read-only once built.
/// </summary>
public sealed class XmlLocalizer : ILocalizer
{
    /// <summary>The texts of one row, by type.</summary>
    public sealed class IdElement
    {
        public Dictionary<string, string> elements { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>The rows of one table, by id.</summary>
    public sealed class IdTable
    {
        public Dictionary<string, IdElement> ids { get; } = new(StringComparer.Ordinal);
    }

    private readonly Dictionary<string, IdTable> idTables = new(StringComparer.Ordinal);

    public XmlLocalizer(IEnumerable<XDocument> documents)
    {
        ArgumentNullException.ThrowIfNull(documents);
        foreach (var document in documents)
        {
            foreach (var table in document.Descendants("table"))
            {
                LoadTable(table);
            }
        }
    }

    /// <summary>The table names loaded.</summary>
    public IReadOnlyCollection<string> TableNames => idTables.Keys;

    /// <summary>A table by name, or null.</summary>
    public IdTable? GetTable(string name) => idTables.GetValueOrDefault(name);

    public string GetLocaleText(string table, string id, string type)
    {
        if (idTables.TryGetValue(table, out var t) && t.ids.TryGetValue(id, out var row) && row.elements.TryGetValue(type, out var text))
        {
            return text;
        }
        return id;
    }

    public string GetLocaleEnum(object? obj) => GetLocaleText("enum", GetLocaleEnumId(obj), "text");

    public string GetLocaleEnumId(object? obj) => EnumId(obj);

    /// <summary>"{type name}_{value name}", or "null".</summary>
    internal static string EnumId(object? obj) => obj is null ? "null" : obj.GetType().Name + "_" + obj;

    private void LoadTable(XElement table)
    {
        var name = (string?)table.Attribute("name");
        if (name is null || idTables.ContainsKey(name))
        {
            return;
        }
        var loaded = new IdTable();
        foreach (var row in table.Elements("row"))
        {
            var id = (string?)row.Attribute("id");
            if (id is null || loaded.ids.ContainsKey(id))
            {
                continue;
            }
            var entry = new IdElement();
            foreach (var attribute in row.Attributes())
            {
                if (attribute.Name.LocalName != "id")
                {
                    entry.elements.TryAdd(attribute.Name.LocalName, attribute.Value);
                }
            }
            loaded.ids[id] = entry;
        }
        idTables[name] = loaded;
    }
}
