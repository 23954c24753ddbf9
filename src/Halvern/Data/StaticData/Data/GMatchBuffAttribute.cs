namespace Halvern.StaticData.Data;

/// <summary>A row of a static-data record.</summary>
public sealed class GMatchBuffAttribute
{
    public int attribute;
    public bool relativeMode;
    public bool looped;
    public List<GMatchBuffTick> gMatchBuffTicks = new();
}
