namespace Halvern.StaticData.Data;

/// <summary>A row of a static-data record.</summary>
public sealed class RangeData
{
    public ulong Item;
    public int min;
    public int max;
}
