namespace Halvern.StaticData.Data;

/// <summary>A row of a static-data record.</summary>
public sealed class GMatchTargetTable
{
    public int type;
}
