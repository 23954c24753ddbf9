/*
 * Shows the actions for one card and passes button clicks on to callbacks. Assigning Card picks
 * the buttons that fit the record and shows the popover, PlaceOverCard positions it at a tile, and
 * Unselect hides it. The select button is controlled separately through IsEquipable.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvern.Meta;
using Halvern.StaticData.Data;

namespace Halvern.UI.Lobby.Deck;

/// <summary>The popover over the selected card: upgrade or info, select into the deck, purchase.</summary>
public sealed class CardEdit : Behaviour
{
    public const float Lift = 208f;

    public Action? onUpgrade;
    public Action? onInfo;
    public Action? onSelect;
    public Action? onPurchase;
    public Button? btnUpgrade;
    public Button? btnInfo;
    public Button? btnSelect;
    public Button? btnPurchase;
    public CardWidget? cardWidget;

    private MetaCardsData.Card? card;

    public MetaCardsData.Card? Card
    {
        get => card;
        set
        {
            card = value;
            // Runs even when the same record is assigned again, which refreshes the buttons after
            // its amounts have changed.
            UpdateCard();
        }
    }

    public bool IsEquipable
    {
        get => btnSelect?.gameObject.activeSelf == true;
        set => btnSelect?.gameObject.SetActive(value);
    }

    public bool IsVisible => gameObject.activeSelf;

    public void PlaceOverCard(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        transform.position = target.position;
        transform.localPosition += new Vector3(0f, Lift, 0f);
        // The popover stays inside the scroll area, which clips it: over the top row (the list cannot scroll further)
        // it goes below the card, and over an edge column it moves in from the side.
        if (GetComponentInParent<RectMask2D>() is not { } mask || transform is not RectTransform own || mask.transform is not RectTransform area)
        {
            return;
        }
        Span<Vector3> box = stackalloc Vector3[4];
        Span<Vector3> bounds = stackalloc Vector3[4];
        area.GetWorldCorners(bounds);
        own.GetWorldCorners(box);
        if (box[1].Y > bounds[1].Y)
        {
            // Takes back the lift and applies it downwards: +208 becomes -208 from the target.
            transform.localPosition -= new Vector3(0f, 2f * Lift, 0f);
            own.GetWorldCorners(box);
        }
        // Corners 0 and 2 are bottom left and top right. A left edge at -30 against 0 shifts by
        // +30, a right edge at 1050 against 1000 by -50. If both stick out, the left edge wins.
        var shift = box[0].X < bounds[0].X ? bounds[0].X - box[0].X : box[2].X > bounds[2].X ? bounds[2].X - box[2].X : 0f;
        if (shift != 0f)
        {
            transform.position += new Vector3(shift, 0f, 0f);
        }
    }

    public void Unselect()
    {
        card = null;
        gameObject.SetActive(false);
    }

    protected override void Awake()
    {
        // The lambdas read the callback fields at the click, so the owner may set or replace them
        // after Awake.
        btnUpgrade?.onClick.AddListener(() => onUpgrade?.Invoke());
        btnInfo?.onClick.AddListener(() => onInfo?.Invoke());
        btnSelect?.onClick.AddListener(() => onSelect?.Invoke());
        btnPurchase?.onClick.AddListener(() => onPurchase?.Invoke());
    }

    private void UpdateCard()
    {
        if (card is null)
        {
            // A null card leaves the popover as it is; hiding is done by Unselect.
            return;
        }
        // With 20 cards needed, 20 owned offers the upgrade and 19 shows info instead. A needed
        // amount of 0 never offers an upgrade, nor does a legendary card.
        var upgrade = card.rarity != RarityMode.Legendary && card.amount != 0 && card.upgradeCardAmount != 0 && card.amount >= card.upgradeCardAmount;
        btnUpgrade?.gameObject.SetActive(upgrade);
        btnInfo?.gameObject.SetActive(!upgrade);
        btnPurchase?.gameObject.SetActive(card.slot == uint.MaxValue && card.price is not null);
        if (cardWidget is not null)
        {
            cardWidget.Card = card;
        }
        gameObject.SetActive(true);
    }
}
