using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Platform;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.StaticData.Data;
using Halvern.UI.Chest;
using Halvern.Windows;
using Kestrune.Localisation;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// Makes one purchase (an offer by guid, or a shop entry by id) and reveals what it granted: the loose items in the
/// reward window, then each chest opened one after the other from the screen's centre. A failed purchase ends it at
/// once, without a reveal.
/// </summary>
public sealed class BuyOfferPresenter : BlurPresenter<PopupReward>
{
    private readonly IShopManager shopManager;
    private readonly ICardManager cardManager;
    private readonly string guid;
    private readonly ulong offerId;
    private RewardChest[] chests = [];
    private int currentChestIndex = -1;
    private ChestRewardOpenPresenter? chestPresenter;
    private bool purchased;

    public BuyOfferPresenter(IViewManager viewManager, IShopManager shopManager, ICardManager cardManager, string guid)
        : this(viewManager, shopManager, cardManager, guid ?? throw new ArgumentNullException(nameof(guid)), 0)
    {
    }

    public BuyOfferPresenter(IViewManager viewManager, IShopManager shopManager, ICardManager cardManager, ulong offerId)
        : this(viewManager, shopManager, cardManager, string.Empty, offerId)
    {
    }

    private BuyOfferPresenter(IViewManager viewManager, IShopManager shopManager, ICardManager cardManager, string guid, ulong offerId)
        : base(viewManager)
    {
        this.shopManager = shopManager ?? throw new ArgumentNullException(nameof(shopManager));
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        this.guid = guid;
        this.offerId = offerId;
    }

    /// <summary>Called once when the purchase succeeded, before the reveal.</summary>
    public Action? onSucceed;

    /// <summary>The loose items revealed (tests).</summary>
    public UIRewardItem[] Items { get; private set; } = [];

    /// <summary>The chest being opened now, or null.</summary>
    public ChestRewardOpenPresenter? ChestOpening => chestPresenter;

    protected override void Setup()
    {
        var window = view!;
        window.Message = "...";
        if (window.dismissButton is { } dismiss)
        {
            // The reveal goes on to the chests instead of closing.
            dismiss.onClick.RemoveAllListeners();
            dismiss.onClick.AddListener(OnItemsShown);
            dismiss.gameObject.SetActive(false);
        }
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        if (purchased)
        {
            return;
        }
        purchased = true;
        if (guid.Length > 0)
        {
            shopManager.PurchaseOffer(guid, OnPurchase);
        }
        else
        {
            shopManager.PurchaseItem(offerId, OnPurchase);
        }
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        chestPresenter?.Dispose();
        chestPresenter = null;
    }

    private void OnPurchase(RewardResult? result)
    {
        if (!IsPresenting)
        {
            return;
        }
        if (result is null)
        {
            Stop();
            return;
        }
        onSucceed?.Invoke();
        PresentRewards(result);
    }

    private void PresentRewards(RewardResult result)
    {
        chests = result.chests ?? [];
        Items = UIRewardItem.FromMetaRewards(result.items ?? [], cardManager.GetCardsData());
        if (Items.Length == 0)
        {
            OnItemsShown();
            return;
        }
        view!.Message = Describe(Items);
        view.dismissButton?.gameObject.SetActive(true);
    }

    private void OnItemsShown()
    {
        if (!IsPresenting)
        {
            return;
        }
        view?.Hide();
        ShowNextChest();
    }

    private void ShowNextChest()
    {
        if (!IsPresenting)
        {
            return;
        }
        currentChestIndex++;
        if (currentChestIndex >= chests.Length)
        {
            Stop();
            return;
        }
        var next = new ChestRewardOpenPresenter(viewManager, cardManager, chests[currentChestIndex], new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
        next.Present(ShowNextChest);
        chestPresenter?.Dispose();
        chestPresenter = next;
    }

    /// <summary>One line per granted item: gold and gems with their sprite, cards with their copies and name.</summary>
    public static string Describe(IReadOnlyList<UIRewardItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var text = new StringBuilder();
        foreach (var item in items)
        {
            if (text.Length > 0)
            {
                text.Append('\n');
            }
            if (item.id == UIConfiguration.GoldId || item.id == UIConfiguration.GemsId)
            {
                text.Append(UIConfiguration.FormatResourceById(item.amount, item.id));
                continue;
            }
            var asset = StaticData.StaticData.GetEntityComponent<GItem>(item.id)?.assetId ?? item.id.ToString(CultureInfo.InvariantCulture);
            text.Append(UIConfiguration.FormatQuantity(item.amount)).Append(' ').Append(Localisation.GetLocaleText("item", asset + "_name", "text"));
        }
        return text.ToString();
    }
}
