using Engine.Rendering;
using Engine.UI;
using Halvern.StaticData.Data;
using Halvern.UI.Chest;
using Halvern.Windows;
using Registry = Halvern.StaticData.StaticData;

namespace Halvern.UI.Lobby.Shop;

/// <summary>
/// A content slot showing a card's picture and its number of copies; an offer whose first row is gold or gems puts
/// that resource here, shown by its own picture.
/// </summary>
public sealed class CardItemInfo : ItemInfo
{
    public Image? view;

    public override void UpdateItem(ulong id)
    {
        if (view is not null)
        {
            var picture = Registry.GetEntityComponent<GCard>(id) is not null ? CardRenderer.GetCard(id) : ResourceSpriteSheet.ItemPicture(id);
            view.sprite = MissingPicture.Or(picture, $"of the item {id} in a special offer");
        }
    }

    public override string FormatAmount(int value) => UIConfiguration.FormatQuantity(value);
}
