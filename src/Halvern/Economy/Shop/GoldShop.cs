namespace Halvern.UI.Lobby.Shop;

/// <summary>The gold packs.</summary>
public sealed class GoldShop : BaseShop
{
}
