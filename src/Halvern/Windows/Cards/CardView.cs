using Engine.Core;
using Engine.UI;
using Halvern.Meta;

namespace Halvern.Windows;

/// <summary>A rendered card picture on an image: the deck tiles, the shop and the chest cards show cards through it.</summary>
public sealed class CardView : Behaviour
{
    /// <summary>How a card shows in the deck: owned, newly found, unlocked but not owned, or still locked.</summary>
    public enum CardState
    {
        Possesed = 0,
        New = 1,
        Unlocked = 2,
        Locked = 3,
    }

    private Image? image;
    private bool markDestroy;

    /// <summary>The image the card is shown on; null once the object is being destroyed.</summary>
    public Image? Image => markDestroy ? null : image ??= GetComponent<Image>();

    /// <summary>Shows the plain card face of a static card.</summary>
    public void DisplayCard(ulong staticId)
    {
        if (Image is { } target && CardRenderer.instance is not null)
        {
            target.sprite = CardRenderer.GetCard(staticId);
        }
    }

    /// <summary>Shows the player's card with its level and state.</summary>
    public void DisplayPlayerCard(MetaCardsData.Card card, CardState state)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (Image is { } target && CardRenderer.instance is not null)
        {
            target.sprite = CardRenderer.GetPlayerCard(card, state);
        }
    }

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        if (transform is RectTransform rect)
        {
            rect.sizeDelta = new System.Numerics.Vector2(CardRenderer.CARD_WIDTH, CardRenderer.CARD_HEIGHT);
        }
    }

    protected override void OnDestroy() => markDestroy = true;
}
