namespace Sketchport.Data;

/// <summary>One layer of a document: its transform, text, picture, effects and localisation.</summary>
public class PSLayer : PSData
{
    public string? name;

    public int id = int.MaxValue;

    public PSTransform? transformData;

    public PSText? textData;

    public PSImage? imageData;

    public PSLayerEffects? effectData;

    public PSSmartObject? smartObjectData;

    public PSLocalisation? localisationData;

    // The import tool's own mark; not part of the saved record.
    private bool init;

    /// <summary>Whether the import tool has set the layer up.</summary>
    public bool IsInitialised => init;

    public void MarkInitialised() => init = true;
}
