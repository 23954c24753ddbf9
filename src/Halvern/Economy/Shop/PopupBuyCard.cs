using Engine.UI;
using Halvern.Windows;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.UI.Lobby.Shop;

/// <summary>The question before buying a daily card: the card, its copies, what the player holds, the price.</summary>
public sealed class PopupBuyCard : View
{
    public Action? onBuy;
    public Image? cardImage;
    public Text? amount;
    public Text? price;
    public LimitedCollector? collector;
    public Button? buyButton;
    public Button? closeButton;
    public int _amount;
    public int _rarity;

    private bool purchasing;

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

    public int Rarity
    {
        set => _rarity = value;
    }

    public int Amount
    {
        set
        {
            _amount = value;
            if (amount is not null)
            {
                amount.text = UIConfiguration.FormatQuantity(value);
            }
        }
    }

    public int PossessAmount
    {
        set
        {
            if (collector is not null)
            {
                collector.SetValue(value);
                collector.Reset();
            }
        }
    }

    public int UpgradeAmount
    {
        set => collector?.SetLimit(value);
    }

    public ulong Card
    {
        set
        {
            if (cardImage is not null)
            {
                cardImage.sprite = CardRenderer.GetCard(value);
            }
        }
    }

    public string PriceText => price?.text ?? string.Empty;

    public string AmountText => amount?.text ?? string.Empty;

    /// <summary>The bought copies flow into the held count; the window closes once they have arrived.</summary>
    public void OnPurchase()
    {
        Interactable = false;
        purchasing = true;
        collector?.Collect(_amount);
    }

    public override void Update()
    {
        base.Update();
        if (purchasing && (collector is null || !collector.IsAnimating))
        {
            purchasing = false;
            Close();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        buyButton?.onClick.AddListener(() => onBuy?.Invoke());
        closeButton?.onClick.AddListener(Close);
    }
}
