/*
 * Passes data down to the shop's section widgets and taps up to whoever set the callbacks. The
 * setters forward their value to the matching widget and do nothing when that widget is missing,
 * so a page with fewer sections still works. Awake ties the widgets' click events to the callback
 * fields, so the widget fields have to be filled before it runs. ScrollToGold and ScrollToGems
 * bring a section into view through CenterToWorldPoint.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvern.Meta;
using Halvern.UI.Lobby;
using Halvern.UI.Lobby.Shop;

namespace Halvern.Economy;

/// <summary>
/// The shop page: one vertical scroll over the free chest, the special offers, the daily cards with their renewal
/// countdown, the chests, the gem packs and the gold packs. It only shows what its presenter sets and reports taps.
/// </summary>
public sealed class ShopView : BasePage
{
    /// <summary>
    /// The callbacks are looked up at the moment of the tap, so they can be set, replaced or
    /// cleared after Awake; a tap with none set does nothing.
    /// </summary>
    public Action? onClickFreeChest;
    public Action? onSpecialOfferInfo;
    public Action<string>? onSelectCard;
    public Action<ulong>? onSelectGold;
    public Action<ulong>? onSelectChest;
    public Action<string>? onSelectDiamond;
    public Action<string>? onSelectSpecialOffer;

    public ScrollRect? shopScroll;
    public GoldShop? goldShop;
    public DiamondShop? diamondShop;
    public ChestShop? chestShop;
    public CardShop? cardShop;
    public SpecialOfferShop? specialOfferShop;
    public GameObject? specialOfferTitle;
    public RewardChestWidget? freechest;

    /// <summary>
    /// Kept here so that FreeChestData can be read back even when the page has no chest widget.
    /// </summary>
    private MetaRewardsData.Reward freeChest;

    /// <summary>
    /// Write-only, like the other offer lists: the page keeps no copy, so a value set while the
    /// widget is missing is lost.
    /// </summary>
    public ShopOffer[] GoldOffers
    {
        set
        {
            if (goldShop is not null)
            {
                goldShop.Offers = value;
            }
        }
    }

    public ChestOffer[] ChestOffers
    {
        set
        {
            if (chestShop is not null)
            {
                chestShop.Offers = value;
            }
        }
    }

    public DiamondOffer[] DiamondOffers
    {
        set
        {
            if (diamondShop is not null)
            {
                diamondShop.Offers = value;
            }
        }
    }

    public CardOffer[] CardOffers
    {
        set
        {
            if (cardShop is not null)
            {
                cardShop.Offers = value;
            }
        }
    }

    public SpecialOfferShop.SpecialOffer[] SpecialOffers
    {
        set
        {
            if (specialOfferShop is null)
            {
                return;
            }
            // With no offers, or null, the section and its title are both switched off, so that no
            // heading stands over an empty space.
            specialOfferShop.gameObject.SetActive(value is { Length: > 0 });
            specialOfferTitle?.SetActive(value is { Length: > 0 });
            specialOfferShop.Offers = value ?? [];
        }
    }

    public DateTime CardRefreshDate
    {
        set
        {
            if (cardShop is not null)
            {
                cardShop.RefreshDate = value;
            }
        }
    }

    /// <summary>The free chest of reward slot 4; the slot says whether one is there and when it is ready.</summary>
    public MetaRewardsData.Reward FreeChestData
    {
        get => freeChest;
        set
        {
            freeChest = value;
            if (freechest is not null)
            {
                freechest.Reward = value;
            }
        }
    }

    /// <summary>The vertical position of the scroll (1 top, 0 bottom).</summary>
    public float ScrollPosition => shopScroll?.verticalNormalizedPosition ?? 1f;

    /// <summary>
    /// Without a chest widget this gives the zero point, so callers need no null check.
    /// </summary>
    public Vector2 GetFreeChestPosition() =>
        freechest is not null ? freechest.GetChestScreenPosition() : Vector2.Zero;

    public void DisableDiamond() => diamondShop?.gameObject.SetActive(false);

    public void ScrollToGold() => ScrollTo(goldShop);

    public void ScrollToGems() => ScrollTo(diamondShop);

    /// <summary>
    /// Scrolls the content so the point's height sits in the viewport's middle, clamped to the scroll's range: a
    /// content no taller than its viewport stays at 0.
    /// </summary>
    public void CenterToWorldPoint(Vector3 point)
    {
        if (shopScroll?.content is not { } content || shopScroll.viewport is not { } viewport)
        {
            return;
        }
        var h = content.rect.height;
        var v = viewport.rect.height;
        // Nothing to scroll, and the division below would be by zero or a negative number.
        if (h - v <= 0f)
        {
            shopScroll.verticalNormalizedPosition = 0f;
            return;
        }
        // The point is brought into the content's own space, where the scroll's current position
        // no longer matters.
        var y = content.InverseTransformPoint(point).Y;
        var top = content.rect.yMax;
        // The distance from the content's top, less half a viewport, as a share of the scroll
        // range. With a content of 3000, a viewport of 1000 and a point 1200 below the top, (1200
        // - 500) / 2000 is 0.35 and the position 0.65. Points in the first or last 500 are clamped
        // to 1 or 0.
        shopScroll.verticalNormalizedPosition = Math.Clamp(1f - ((Math.Abs(top - y) - (v * 0.5f)) / (h - v)), 0f, 1f);
    }

    /// <summary>
    /// Only widgets already assigned are wired; one set later would report no taps.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        if (goldShop is not null)
        {
            goldShop.onClickOffer = id => onSelectGold?.Invoke(id);
        }
        if (chestShop is not null)
        {
            chestShop.onClickOffer = id => onSelectChest?.Invoke(id);
        }
        if (diamondShop is not null)
        {
            diamondShop.onClickProduct = id => onSelectDiamond?.Invoke(id);
        }
        if (cardShop is not null)
        {
            cardShop.onClickOffer = guid => onSelectCard?.Invoke(guid);
        }
        if (freechest is not null)
        {
            freechest.onClick = () => onClickFreeChest?.Invoke();
        }
        if (specialOfferShop is not null)
        {
            specialOfferShop.onClickSpecialOffer = guid => onSelectSpecialOffer?.Invoke(guid);
            specialOfferShop.onInfo = () => onSpecialOfferInfo?.Invoke();
        }
    }

    private void ScrollTo(Component? section)
    {
        if (section is null || section.transform is not RectTransform rect)
        {
            return;
        }
        // Aims at the middle of the section, not its top. The rectangle must already be laid out,
        // or the point is off.
        var centre = rect.rect.center;
        CenterToWorldPoint(rect.TransformPoint(new Vector3(centre.X, centre.Y, 0f)));
    }
}
