namespace Halvern.UI.Lobby.Shop;

/// <summary>The shop's page while the tutorial battles are still to be won: a lobby page with nothing to buy.</summary>
public sealed class ShopFtueView : BasePage
{
}
