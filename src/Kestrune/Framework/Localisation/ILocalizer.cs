namespace Kestrune.Localisation;

/// <summary>Texts of one language, by table, id and text type.</summary>
public interface ILocalizer
{
    /// <summary>The text, or the id itself when the table, id or type is missing.</summary>
    string GetLocaleText(string table, string id, string type);

    /// <summary>The text of an enumeration value in table "enum", type "text".</summary>
    string GetLocaleEnum(object? obj);

    /// <summary>The id an enumeration value has in table "enum": type name, "_", value name ("RarityMode_Legendary"); "null" for none.</summary>
    string GetLocaleEnumId(object? obj);
}
