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
}
