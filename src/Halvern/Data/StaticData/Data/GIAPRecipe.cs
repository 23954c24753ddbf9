namespace Halvern.StaticData.Data;

/// <summary>A row of a static-data record.</summary>
public sealed class GIAPRecipe
{
    public float usd;
    public ulong item;
    public int amount;
    public string productId = string.Empty;
}
