namespace Halvern.StaticData.Data;

/// <summary>A row of a static-data record.</summary>
public sealed class GMatchBuffTick
{
    public int value;
    public float multiplier;
    public float finalmul;
    public float time;
}
