using Engine.Core;
using Engine.UI;
using Halvern.Windows;

namespace Halvern.UI.Lobby.Shop;

/// <summary>
/// One content slot of a special offer card: the amount of an item. A forced slot only ever shows the item its
/// template names.
/// </summary>
public class ItemInfo : Behaviour
{
    public Text? amount;
    public ulong itemId;
    public bool forceItemId;

    public ulong ItemId
    {
        get => itemId;
        set
        {
            if (forceItemId)
            {
                return;
            }
            itemId = value;
            UpdateItem(value);
        }
    }

    public bool ForceItemId => forceItemId;

    public int Amount
    {
        set
        {
            if (amount is not null)
            {
                amount.text = FormatAmount(value);
            }
        }
    }

    public string AmountText => amount?.text ?? string.Empty;

    public virtual void UpdateItem(ulong id)
    {
    }

    public virtual string FormatAmount(int value) => UIConfiguration.FormatResourceById(value, itemId);
}
