using Engine.Rendering;
using Halvern.Windows;

namespace Halvern.UI.Lobby.Shop;

/// <summary>One pack or offer of a shop section, as the page presenter hands it over; nobody changes it afterwards.</summary>
public class ShopOffer
{
    /// <summary>The shop entry id; for gem packs the pack's position among the gem recipes.</summary>
    public ulong offerId;
    public int amount;
    public UIConfiguration.ShopPrice price = new(0, UIConfiguration.Currency.Gold);
    public Sprite? image;

    /// <summary>The name's id in the "item" table.</summary>
    public string nameId = string.Empty;

    /// <summary>Extra quantity shown as a bonus; 0 for none.</summary>
    public int bonus;
    public ShopWidget.ELabels label;
}
