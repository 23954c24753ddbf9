namespace Halvern.StaticData.Data;

/// <summary>A row of a static-data record.</summary>
public sealed class FTUEConfig
{
    public ulong ai;
    public ulong league;
    public uint progress;
}
