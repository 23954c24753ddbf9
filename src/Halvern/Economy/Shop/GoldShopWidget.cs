using Engine.Core;
using Engine.UI;
using Halvern.Windows;

namespace Halvern.UI.Lobby.Shop;

/// <summary>A gold pack: the amount with the gold sprite, and its bonus over the base rate when it has one.</summary>
public class GoldShopWidget : ShopWidget
{
    public Text? baseValue;
    public Text? bonusValue;
    public GameObject? discountGroup;
    public int totalAmount;

    /// <summary>The resource type <see cref="FormatAmount"/> formats with.</summary>
    protected virtual int ResourceType => UIConfiguration.ResourceGold;

    public override int BonusValue
    {
        set
        {
            discountGroup?.SetActive(value != 0);
            if (bonusValue is not null)
            {
                bonusValue.text = "+" + Engine.Text.DisplayNumbers.Grouped(value);
            }
            if (baseValue is not null)
            {
                baseValue.text = Engine.Text.DisplayNumbers.Grouped(totalAmount - value);
            }
        }
    }

    /// <summary>Whether the bonus is shown (tests).</summary>
    public bool ShowsBonus => discountGroup is not null && discountGroup.activeSelf;

    public string BonusText => bonusValue?.text ?? string.Empty;

    public string BaseText => baseValue?.text ?? string.Empty;

    public override void FormatAmount(int value)
    {
        totalAmount = value;
        if (amount is not null)
        {
            amount.text = UIConfiguration.FormatResource(value, ResourceType);
        }
    }
}
