namespace Sketchport.Data;

/// <summary>A layer's picture and how it fills.</summary>
public class PSImage : PSData
{
    public int type;

    public bool fillCenter;

    public int fillMethod;

    public bool fillClockwise;

    public int fillOrigin;

    public PSBounds? borders;

    public string? exportPath;

    public bool omitExport;
}
