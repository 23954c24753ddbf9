using Halvern.Windows;

namespace Halvern.StaticData.Data;

/// <summary>A shop entry: what it sells, for how much of which currency, and whether the league scales it.</summary>
public sealed class GShopEntry : EntityComponent
{
    public string assetId = string.Empty;
    public int price;
    public int amount;
    public ulong item;

    /// <summary>The currency word, exact case: "Gold", "Gems" or "Premium".</summary>
    public string resource = string.Empty;

    /// <summary>The store product shown by the gem-pack listing; empty for gold and gem prices.</summary>
    public string productId = string.Empty;

    public bool leagueOffsetTable;

    public UIConfiguration.Currency Currency => resource switch
    {
        "Gold" => UIConfiguration.Currency.Gold,
        "Gems" => UIConfiguration.Currency.Gems,
        "Premium" => UIConfiguration.Currency.Premium,
        _ => UIConfiguration.Currency.unknown,
    };

    public override bool IsValid() => item != 0;

    /// <summary>The rarity of the card sold; common when the item is no card.</summary>
    public RarityMode GetRarity() => StaticData.GetEntityComponent<GCard>(item) is { } card ? (RarityMode)card.rarity : RarityMode.Common;

    public int GetFinalPrice(ulong leagueId) =>
        leagueOffsetTable ? Scale(price, StaticData.GetInitialTransaction()?.GetPriceOffset(leagueId, GetRarity()) ?? 1f) : price;

    public int GetFinalAmount(ulong leagueId) =>
        leagueOffsetTable ? Scale(amount, StaticData.GetInitialTransaction()?.GetAmountOffset(leagueId, GetRarity()) ?? 1f) : amount;

    // Single precision on purpose: the shop shows what the native side computes the same way.
    private static int Scale(int value, float offset) => (int)MathF.Ceiling(offset * value);
}
