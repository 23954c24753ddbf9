namespace Halvern.StaticData.Data;

/// <summary>A chest with fixed contents.</summary>
public sealed class GChest : EntityComponent
{
    public List<AmountTable> Items = new();

    public override bool IsValid() => Items is { Count: > 0 };
}
