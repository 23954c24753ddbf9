namespace Halvern.Windows;

/// <summary>A text held by the localisation tables: its table and its id.</summary>
public readonly record struct TableText(string Table, string Id);
