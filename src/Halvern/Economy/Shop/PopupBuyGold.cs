/*
 * Asks the player to confirm a gold pack. The property setters write directly into the labels and
 * the picture, and skip those the layout did not provide. The buy button only raises onBuy;
 * whoever handles it calls OnPurchase for the sound, and that call leaves the window open. Awake
 * wires the buttons and starts loading a sound if none is assigned, and OnDestroy disposes that
 * loading operation.
 */
using Engine.Rendering;
using Engine.UI;
using Halvern.Windows;
using Kestrune.Audio;
using Kestrune.Loading;
using Kestrune.Localisation;
using Kestrune.UI.View;

namespace Halvern.UI.Lobby.Shop;

/// <summary>The question before buying a gold pack: its name, picture, amount and price.</summary>
public sealed class PopupBuyGold : View
{
    public Action? onBuy;
    public LocalizeText? packname;
    public Text? amount;
    public Text? price;
    public Image? packImage;
    public Button? buyButton;
    public Button? closeButton;

    /// <summary>Played when a purchase went through; the interface's reward sound when the layout gives none.</summary>
    public SoundEvent? onPurchase;

    private SoundManager? soundManager;
    private ILoadingOperation? soundsLoading;

    public Sprite? ItemImage
    {
        set
        {
            if (packImage is not null)
            {
                packImage.sprite = value;
            }
        }
    }

    public UIConfiguration.ShopPrice Price
    {
        set
        {
            // A null price keeps the text shown before.
            if (price is not null && value is not null)
            {
                price.text = UIConfiguration.FormatCost(value);
            }
        }
    }

    public int Amount
    {
        set
        {
            if (amount is not null)
            {
                amount.text = UIConfiguration.FormatQuantity(value);
            }
        }
    }

    public string ItemNameId
    {
        set => packname?.SetId("item", value ?? string.Empty);
    }

    public string PriceText => price?.text ?? string.Empty;

    public string AmountText => amount?.text ?? string.Empty;

    public void OnPurchase()
    {
        // Without a sound manager, or while the sound is still loading or was not found, the
        // purchase is silent.
        if (soundManager is not null && onPurchase is not null)
        {
            soundManager.PlayEvent(onPurchase);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        soundManager = SoundManager.Instance;
        // The lambda reads onBuy at each click, so the handler can be set or replaced after Awake.
        buyButton?.onClick.AddListener(() => onBuy?.Invoke());
        closeButton?.onClick.AddListener(Close);
        if (onPurchase is null)
        {
            // The ??= keeps a sound that was assigned while the load was running.
            soundsLoading = ShopParts.LoadSounds(this, events => onPurchase ??= events.GetValueOrDefault(ShopParts.PurchaseSound));
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        soundsLoading?.DisposeOperation();
        soundsLoading = null;
    }
}
