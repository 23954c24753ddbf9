/*
 * Assigning Offers rebuilds the section: the listed tiles are deactivated and dropped, then
 * AddOffer runs for each record with its index. The widgets list keeps the added tiles in offer
 * order, and LastWidget reads its end, which is how CardShop reaches a tile to fill it further.
 */
using Engine.Core;
using Kestrune.Pool;

namespace Halvern.UI.Lobby.Shop;

/// <summary>
/// A shop section: turns offer records into pooled tiles in their order and reports a tap with the offer's id. The
/// pool is made on first use, with no clones in advance.
/// </summary>
public class BaseShop : Behaviour
{
    public Action<ulong>? onClickOffer;
    public GameObject? widgetTemplate;
    public readonly List<ShopWidget> widgets = [];

    private SimplePool<ShopWidget>? pool;

    public ShopOffer[] Offers
    {
        set
        {
            // Clearing comes before the null test, so assigning null empties the section.
            ClearWidgets();
            if (value is null)
            {
                return;
            }
            for (var i = 0; i < value.Length; i++)
            {
                AddOffer(value[i], i);
            }
        }
    }

    protected ShopWidget? LastWidget => widgets.Count > 0 ? widgets[^1] : null;

    protected void ClearWidgets()
    {
        foreach (var widget in widgets)
        {
            if (IsAlive(widget))
            {
                widget.Deactivate();
            }
        }
        widgets.Clear();
    }

    protected virtual void AddOffer(ShopOffer offer, int index)
    {
        if (widgetTemplate is null)
        {
            return;
        }
        pool ??= new SimplePool<ShopWidget>(widgetTemplate, 0, transform);
        var widget = pool.Pop();
        if (widget is null)
        {
            return;
        }
        if (!ReferenceEquals(widget.transform.parent, transform))
        {
            widget.transform.SetParent(transform, false);
        }
        // A popped tile may sit anywhere among the children; moving each one last makes the child
        // order follow the offers.
        widget.transform.SetAsLastSibling();
        widget.FormatAmount(offer.amount);
        widget.Price = offer.price;
        widget.ItemImage = offer.image;
        widget.ItemNameLocId = offer.nameId;
        widget.BonusValue = offer.bonus;
        widget.Label = offer.label;
        var id = offer.offerId;
        // Plain assignment replaces any handler left from the tile's earlier use, and onClickOffer
        // is read at the tap, so it may be set after Offers.
        widget.onClick = () => onClickOffer?.Invoke(id);
        widgets.Add(widget);
    }
}
