using Halvern.Meta;
using Halvern.Windows;

namespace Halvern.UI.Presenter;

/// <summary>Whether the player can pay a price: gold or gems at least its quantity; any other currency never.</summary>
public static class ShopBalance
{
    public static bool IsEnough(MetaPlayerData player, UIConfiguration.ShopPrice price)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(price);
        return price.Currency switch
        {
            UIConfiguration.Currency.Gems => player.gems >= price.Quantity,
            UIConfiguration.Currency.Gold => player.gold >= price.Quantity,
            _ => false,
        };
    }

    /// <summary>Whether <paramref name="price"/> is in gold or gems and more than the player has (real-money prices never are).</summary>
    public static bool Lacks(MetaPlayerData player, UIConfiguration.ShopPrice price) =>
        price is { Currency: UIConfiguration.Currency.Gold or UIConfiguration.Currency.Gems } && !IsEnough(player, price);
}
