namespace Sketchport.Data;

/// <summary>An embedded document of a layer.</summary>
public class PSSmartObject : PSData
{
    public string? fileReference;
}
