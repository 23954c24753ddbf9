using Kestrune.Localisation;

namespace Halvern.Windows;

/// <summary>A text held by the localisation tables: its table and its id.</summary>
public readonly record struct TableText(string Table, string Id)
{
    /// <summary>The text in the current language (the id while no tables are loaded).</summary>
    public string Text => Localisation.GetLocaleText(Table, Id, "text");

    /// <summary>The text in the current language with its placeholders filled, in the current culture.</summary>
    public string Format(params object?[] args) => string.Format(Engine.Text.DisplayNumbers.Format, Text, args);
}
