using Engine.UI;
using Kestrune.UI.View;

namespace Halvern.Economy;

/// <summary>The question before a shop purchase: what is bought, for what price, with buy and close.</summary>
public sealed class PopupBuyItem : View
{
    public Text? title;
    public Text? price;
    public Button? buyButton;
    public Button? closeButton;

    public event Action? onBuyClicked;
    public event Action? onCloseClicked;

    public string Title => title?.text ?? string.Empty;

    public string Price => price?.text ?? string.Empty;

    public void Set(string what, string cost)
    {
        if (title is not null)
        {
            title.text = what;
        }
        if (price is not null)
        {
            price.text = cost;
        }
    }

    /// <summary>While a purchase is pending the buttons take no input, so one confirmation makes one purchase.</summary>
    public void SetPending(bool pending)
    {
        if (buyButton is not null)
        {
            buyButton.interactable = !pending;
        }
        if (closeButton is not null)
        {
            closeButton.interactable = !pending;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        buyButton?.onClick.AddListener(() => onBuyClicked?.Invoke());
        closeButton?.onClick.AddListener(() => onCloseClicked?.Invoke());
    }
}
