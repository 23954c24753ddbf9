namespace Halvern.StaticData.Data;

/// <summary>A row of a static-data record.</summary>
public sealed class ShopEntryEntry
{
    public ulong ShopEntry;
}
