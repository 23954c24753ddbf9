namespace Sketchport.Data;

/// <summary>A layered document: its last export, as the import tool recorded it.</summary>
public class PSDocument : PSData
{
    public string? name;

    public int height;

    public int width;

    public int id;

    public PSLayer[]? layers;

    public int[]? order;

    public bool init;
}
