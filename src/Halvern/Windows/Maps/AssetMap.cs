using Engine.Rendering;

namespace Halvern.Windows;

/// <summary>
/// An authored look-up from the asset ids static data names (cards, leagues, heroes, items) to their pictures, loaded
/// by name from "ui/assetmaps/". Maps hold tens of entries and are read when a window is filled, never per frame.
/// </summary>
public class AssetMap
{
    /// <summary>The entries in authored order.</summary>
    public ItemConfig[] items = [];

    /// <summary>One entry: an asset id and its picture.</summary>
    public sealed class ItemConfig
    {
        public string id = "";
        public Sprite? picture;

        /// <summary>The id of the item's name in the "item" table.</summary>
        public string NameLocId => id + "_name";

        /// <summary>The id of the item's description in the "item" table.</summary>
        public string DescLocId => id + "_desc";
    }

    /// <summary>The first entry whose id is exactly <paramref name="itemId"/>; null for an empty or unknown id.</summary>
    public ItemConfig? GetItemConfig(string? itemId)
    {
        if (string.IsNullOrEmpty(itemId))
        {
            return null;
        }
        foreach (var item in items)
        {
            if (string.Equals(item.id, itemId, StringComparison.Ordinal))
            {
                return item;
            }
        }
        return null;
    }

    public ItemConfig[] GetItems() => items;
}
