namespace Sketchport.Data;

/// <summary>The localisation key of a text layer.</summary>
public class PSLocalisation : PSData
{
    public bool localize;

    public string? table;

    public string? id;
}
