using Halvern.Windows;

namespace Halvern.UI.Lobby.Shop;

/// <summary>A gem pack: like a gold pack, with the catalogue's price text and a "best deal" or "most popular" label.</summary>
public sealed class DiamondShopWidget : GoldShopWidget
{
    public StateSelector? labelValue;

    protected override int ResourceType => UIConfiguration.ResourceGems;

    public ELabels ShownLabel { get; private set; }

    public override ELabels Label
    {
        set
        {
            ShownLabel = value;
            labelValue?.SetState(value.ToString());
        }
    }

    /// <summary>The catalogue's price text replaces the formatted price.</summary>
    public string LocalizedPrice
    {
        set
        {
            if (price is not null)
            {
                price.text = value ?? string.Empty;
            }
        }
    }
}
