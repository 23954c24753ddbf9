namespace Halvern.StaticData.Data;

/// <summary>An item: its picture and name key, and the gems that open it at once.</summary>
public sealed class GItem : EntityComponent
{
    public string assetId = string.Empty;
    public uint consumeGems;
}
