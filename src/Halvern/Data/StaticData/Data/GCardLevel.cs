namespace Halvern.StaticData.Data;

/// <summary>A row of a static-data record.</summary>
public sealed class GCardLevel
{
    public float normal;
    public float rare;
    public float epic;
    public float unique;
    public float legendary;
}
