using Engine.Animation;
using Engine.Core;
using Halvern.StaticData.Data;
using Halvern.Windows;
using Kestrune.UI;

namespace Halvern.UI.Lobby.Shop;

/// <summary>
/// A daily card offer: the card's picture, how many copies it gives, what the player holds towards the next upgrade,
/// a "new" mark for a card never owned, and the "newOffer" animation once per renewal, each card a little later.
/// </summary>
public sealed class CardShopWidget : ShopWidget
{
    public static readonly int NewOfferTrigger = NameHash.Of("newOffer");
    public static readonly int SpeedParameter = NameHash.Of("speed");

    public CardView? cardView;
    public GameObject? priceGroup;
    public GameObject? purchasedGroup;
    public GameObject? newHint;
    public LimitedCollector? collector;
    public ulong activeCardId;
    public int cardAmount;
    public bool setTriggerOnInitiliazed;
    public float delay;
    public Animator? animator;

    public bool Bought
    {
        set
        {
            if (button is not null)
            {
                button.interactable = !value;
            }
            purchasedGroup?.SetActive(value);
            priceGroup?.SetActive(!value);
        }
    }

    public ulong Card
    {
        set
        {
            activeCardId = value;
            cardView?.DisplayCard(value);
            FormatAmount(cardAmount);
        }
    }

    public int UpgradeAmount
    {
        set => collector?.SetLimit(value == 0 ? int.MaxValue : value);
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

    public bool IsNewCard
    {
        set => newHint?.SetActive(value);
    }

    /// <summary>Whether the last renewal's "newOffer" was asked for this tile (tests; the trigger itself is the animator's).</summary>
    public bool NewOfferShown { get; private set; }

    public bool IsNewOffer
    {
        set
        {
            NewOfferShown = value;
            if (animator is not null && animator.isInitialized)
            {
                if (value)
                {
                    animator.SetTrigger(NewOfferTrigger);
                    SetSpeed();
                }
                else
                {
                    setTriggerOnInitiliazed = false;
                }
            }
            else
            {
                setTriggerOnInitiliazed = value;
            }
        }
    }

    /// <summary>Seconds this tile's animation waits behind the first one's.</summary>
    public float Delay
    {
        set
        {
            delay = value;
            if (animator is not null && animator.isInitialized)
            {
                SetSpeed();
            }
        }
    }

    /// <summary>The animator speed a delay gives: 100 for none, else its inverse.</summary>
    public static float SpeedOf(float delay) => delay <= 0f ? 100f : 1f / delay;

    public override void FormatAmount(int value)
    {
        cardAmount = value;
        if (amount is not null && StaticData.StaticData.GetEntityComponent<GCard>(activeCardId) is { } card)
        {
            amount.text = UIConfiguration.FormatCardQuantity(value, card.rarity);
        }
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        if (setTriggerOnInitiliazed && animator is not null && animator.isInitialized)
        {
            setTriggerOnInitiliazed = false;
            animator.SetTrigger(NewOfferTrigger);
            SetSpeed();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        animator ??= GetComponent<Animator>();
    }

    private void SetSpeed()
    {
        if (animator is not null && animator.HasParameter(SpeedParameter))
        {
            animator.SetFloat(SpeedParameter, SpeedOf(delay));
        }
    }
}
