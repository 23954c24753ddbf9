namespace Halvern.StaticData.Data;

/// <summary>A row of a static-data record.</summary>
public sealed class GMatchChainTable
{
    public float mofifier;
}
