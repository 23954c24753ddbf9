namespace Halvern.StaticData.Data;

/// <summary>A row of a static-data record.</summary>
public sealed class WeightData
{
    public ulong Item;
    public int minAmount;
    public int maxAmount;
}
