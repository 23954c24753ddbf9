namespace Halvern.StaticData.Data;

/// <summary>A tutorial achievement and its rewards.</summary>
public sealed class GAchievement : EntityComponent
{
    public string assetId = string.Empty;
    public int unlockCount;
    public List<AmountTable> rewards = new();
}
