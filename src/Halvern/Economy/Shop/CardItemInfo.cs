using Engine.UI;
using Halvern.Windows;

namespace Halvern.UI.Lobby.Shop;

/// <summary>A content slot showing a card's picture and its number of copies.</summary>
public sealed class CardItemInfo : ItemInfo
{
    public Image? view;

    public override void UpdateItem(ulong id)
    {
        if (view is not null)
        {
            view.sprite = CardRenderer.GetCard(id);
        }
    }

    public override string FormatAmount(int value) => UIConfiguration.FormatQuantity(value);
}
