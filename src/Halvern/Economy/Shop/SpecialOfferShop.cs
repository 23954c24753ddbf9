using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Core;
using Halvern.Content;
using Halvern.StaticData.Data;
using Halvern.Windows;
using Kestrune.Loading;

namespace Halvern.UI.Lobby.Shop;

/// <summary>
/// The special offers of the shop page: one card per offer, each its own layout loaded on every change; loads still
/// pending are dropped, and layouts arriving after the section went away are ignored.
/// </summary>
public sealed class SpecialOfferShop : Behaviour
{
    public Action<string>? onClickSpecialOffer;
    public Action? onInfo;
    public readonly List<SpecialOfferWidget> activeOffers = [];
    public readonly List<ILoadingOperation> loadingOperations = [];
    public bool isDestroying;

    public SpecialOffer[] Offers
    {
        set
        {
            ClearWidgets();
            ClearOperations();
            foreach (var offer in value ?? [])
            {
                AddOffer(offer);
            }
        }
    }

    /// <summary>Places one loaded offer layout and fills it; shared with the special offer popup.</summary>
    public static SpecialOfferWidget? Fill(GameObject? layout, Transform parent, SpecialOffer offer)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(offer);
        var widget = layout?.GetComponent<SpecialOfferWidget>();
        if (layout is null || widget is null)
        {
            return null;
        }
        layout.transform.SetParent(parent, false);
        layout.transform.localScale = Vector3.One;
        layout.transform.localPosition = Vector3.Zero;
        layout.SetActive(true);
        widget.ExpirationDate = offer.expirationTime;
        if (string.IsNullOrEmpty(offer.productId))
        {
            widget.Price = offer.price;
        }
        else
        {
            widget.LocalizedPrice = offer.locPrice;
        }
        widget.SetItems(offer.items);
        return widget;
    }

    protected override void OnDestroy()
    {
        ClearOperations();
        isDestroying = true;
        base.OnDestroy();
    }

    private void AddOffer(SpecialOffer offer)
    {
        var load = ContentInstancier.GetSpecialOffer(offer.assetId, layout =>
        {
            if (layout is null || isDestroying)
            {
                if (layout is not null)
                {
                    Destroy(layout);
                }
                return;
            }
            if (Fill(layout, transform, offer) is not { } widget)
            {
                Destroy(layout);
                return;
            }
            widget.onClose = null;
            widget.DisplayClose(false);
            var guid = offer.guid;
            widget.onPurchase = () => onClickSpecialOffer?.Invoke(guid);
            widget.onInfo = onInfo;
            activeOffers.Add(widget);
        });
        loadingOperations.Add(load);
    }

    private void ClearWidgets()
    {
        foreach (var widget in activeOffers)
        {
            if (IsAlive(widget))
            {
                Destroy(widget.gameObject);
            }
        }
        activeOffers.Clear();
    }

    private void ClearOperations()
    {
        foreach (var load in loadingOperations)
        {
            load.Dispose();
        }
        loadingOperations.Clear();
    }

    /// <summary>One special offer as the page and the popup show it.</summary>
    [SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The record belongs to its section, as the page's presenters name it.")]
    public sealed class SpecialOffer
    {
        public ulong staticId;
        public string guid = string.Empty;

        /// <summary>The layout to load: "ui/specialoffers/" and this id.</summary>
        public string assetId = string.Empty;

        /// <summary>The catalogue id; empty for an offer priced in gold or gems.</summary>
        public string productId = string.Empty;
        public string locPrice = string.Empty;
        public UIConfiguration.ShopPrice price = new(0, UIConfiguration.Currency.Gold);
        public DateTime expirationTime;
        public AmountTable[]? items;

        /// <summary>The record of a document offer, or null when its static data lacks the special offer or its entry.</summary>
        public static SpecialOffer? From(Manager.SpecialOffer offer)
        {
            ArgumentNullException.ThrowIfNull(offer);
            if (StaticData.StaticData.GetEntityComponent<GShopSpecialOffer>(offer.entity) is not { } special
                || StaticData.StaticData.GetEntityComponent<GShopEntry>(special.entry) is not { } entry)
            {
                return null;
            }
            return new SpecialOffer
            {
                staticId = offer.entity,
                guid = offer.guid,
                assetId = entry.assetId,
                productId = entry.productId,
                price = new UIConfiguration.ShopPrice(entry.price, entry.Currency),
                expirationTime = UIConfiguration.Epoch.AddSeconds(offer.time.epoch_time).AddSeconds(special.duration),
                // An entry that sells one item rather than a bundle shows that item as its content.
                items = StaticData.StaticData.GetEntityComponent<GChest>(entry.item)?.Items.ToArray()
                    ?? (entry.item == 0 ? null : [new AmountTable { Item = entry.item, amount = Math.Max(1, entry.amount) }]),
            };
        }
    }
}
