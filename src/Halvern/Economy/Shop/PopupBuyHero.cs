/*
 * Asks the player to confirm buying a hero. The caller fills in name, picture and price through
 * setters that tolerate missing parts, and gets the buy click through onBuy. After a successful
 * purchase it calls OnPurchase, which records the success and plays the sound but does not close
 * the window. The sound is either assigned beforehand or loaded from Awake on, and OnDestroy
 * disposes the load.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Halvern.Windows;
using Kestrune.Audio;
using Kestrune.Loading;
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

    /// <summary>Played when a purchase went through; the interface's reward sound when the layout gives none.</summary>
    public SoundEvent? onPurchase;

    private SoundManager? soundManager;
    private ILoadingOperation? soundsLoading;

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
            // The picture is set to 300 by 480 whatever the sprite's own proportions, and this
            // happens on each assignment, a null sprite included.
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

    public void OnPurchase()
    {
        // Set before the sound check, so Purchased turns true even when nothing can be played.
        Purchased = true;
        if (soundManager is not null && onPurchase is not null)
        {
            soundManager.PlayEvent(onPurchase);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        soundManager = SoundManager.Instance;
        buyButton?.onClick.AddListener(() => onBuy?.Invoke());
        closeButton?.onClick.AddListener(Close);
        // A sound given by the layout makes the load unnecessary, and soundsLoading then stays
        // null.
        if (onPurchase is null)
        {
            soundsLoading = ShopParts.LoadSounds(this, events => onPurchase ??= events.GetValueOrDefault(ShopParts.PurchaseSound));
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Ends the load together with the window, since its callback writes to this window's
        // onPurchase.
        soundsLoading?.DisposeOperation();
        soundsLoading = null;
    }
}
