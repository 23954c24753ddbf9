using Engine.Core;
using Engine.UI;
using Halvern.StaticData.Data;
using Halvern.Windows;

namespace Halvern.UI.Lobby.Shop;

/// <summary>
/// The root of a special offer's layout: price, countdown to the offer's end, the purchase, info and close buttons,
/// and the content slots, filled from the offer's rows (a hero card takes no slot, a chest slot takes only chests).
/// </summary>
public sealed class SpecialOfferWidget : Behaviour
{
    public Action? onPurchase;
    public Action? onClose;
    public Action? onInfo;
    public Text? price;
    public Countdown? counter;
    public Button? button;
    public Button? infoButton;
    public Button? closeButton;
    public ItemInfo[] itemsInfo = [];

    private readonly List<ItemInfo> availableItemsInfo = [];

    public DateTime ExpirationDate
    {
        set
        {
            if (counter is not null)
            {
                counter.eta = value;
            }
        }
    }

    public DateTime Expiration => counter?.eta ?? default;

    public UIConfiguration.ShopPrice Price
    {
        set
        {
            if (price is not null && value is not null)
            {
                price.text = UIConfiguration.FormatCost(value);
            }
        }
    }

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

    public string PriceText => price?.text ?? string.Empty;

    public AmountTable[]? Items
    {
        set => SetItems(value);
    }

    public void DisplayClose(bool shown) => closeButton?.gameObject.SetActive(shown);

    public void SetItems(AmountTable[]? items)
    {
        // A card filled as soon as it is placed may not have woken yet.
        if (itemsInfo.Length == 0)
        {
            itemsInfo = GetComponentsInChildren<ItemInfo>(true);
        }
        availableItemsInfo.Clear();
        availableItemsInfo.AddRange(itemsInfo);
        foreach (var row in items ?? [])
        {
            SetItem(row);
        }
        foreach (var slot in availableItemsInfo)
        {
            slot.gameObject.SetActive(false);
        }
    }

    private void SetItem(AmountTable row)
    {
        var isChest = StaticData.StaticData.GetEntityComponent<GChest>(row.Item) is not null
            || StaticData.StaticData.GetEntityComponent<GCycleChest>(row.Item) is not null
            || StaticData.StaticData.GetEntityComponent<GRandomChest>(row.Item) is not null;
        if (StaticData.StaticData.GetEntityComponent<GCard>(row.Item) is { rarity: 4 })
        {
            return;
        }
        for (var i = 0; i < availableItemsInfo.Count; i++)
        {
            var slot = availableItemsInfo[i];
            if ((slot.ForceItemId && slot.ItemId != row.Item) || (slot is ChestItemInfo && !isChest))
            {
                continue;
            }
            slot.gameObject.SetActive(true);
            // The item first, so the amount is formatted as this item's and not the slot's previous one.
            if (!slot.ForceItemId)
            {
                slot.itemId = row.Item;
                slot.UpdateItem(row.Item);
            }
            slot.Amount = row.amount;
            availableItemsInfo.RemoveAt(i);
            return;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        button?.onClick.AddListener(() => onPurchase?.Invoke());
        infoButton?.onClick.AddListener(() => onInfo?.Invoke());
        closeButton?.onClick.AddListener(() => onClose?.Invoke());
        itemsInfo = GetComponentsInChildren<ItemInfo>(true);
    }
}
