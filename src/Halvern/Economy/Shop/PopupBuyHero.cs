using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Halvern.Windows;
using Kestrune.Localisation;
using Kestrune.UI.View;

namespace Halvern.UI.Lobby.Shop;

/// <summary>The question before buying a hero: the hero's name, picture and price.</summary>
public sealed class PopupBuyHero : View
{
    public Action? onBuy;
    public LocalizeText? packname;
    public Text? price;
    public Image? image;
    public Button? buyButton;
    public Button? closeButton;

    /// <summary>Set once a purchase went through (tests; the window's own celebration is its template's).</summary>
    public bool Purchased { get; private set; }

    public Sprite? ItemImage
    {
        set
        {
            if (image is null)
            {
                return;
            }
            image.sprite = value;
            image.rectTransform.sizeDelta = new Vector2(300f, 480f);
        }
    }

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

    public string ItemNameId
    {
        set => packname?.SetId("item", value ?? string.Empty);
    }

    public string PriceText => price?.text ?? string.Empty;

    public void OnPurchase() => Purchased = true;

    protected override void Awake()
    {
        base.Awake();
        buyButton?.onClick.AddListener(() => onBuy?.Invoke());
        closeButton?.onClick.AddListener(Close);
    }
}
