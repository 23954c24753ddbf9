/*
 * Runs the popup for one reward slot, from filling the window to handing over to the chest
 * opening. The constructor reads the slot's reward once, and Setup turns it into window values and
 * wires the buttons. Unlocking sends a request and closes the popup only on success. Opening with
 * gems checks the balance first, then joins the plain opening path, which presents a new presenter
 * and stops this one. Handlers do nothing once the popup is no longer presenting.
 */
using Engine.Storage;
using Halvern.FTUE;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.UI.Chest;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// The popup of one reward slot: what its chest may hold, and unlock, open now for gems (asking the missing-currency
/// question when the gems fall short) or open. It describes the slot as it was when built; it owns the opening it
/// starts and the question, and disposes them with itself.
/// </summary>
public sealed class RewardPresenter : ChestPresenter<PopupChestInfo>
{
    private readonly int slot;
    private readonly MetaRewardsData.Reward reward;
    private readonly IRewardManager rewardManager;
    private readonly IPlayerManager playerManager;
    private readonly ICardManager cardManager;
    private readonly Action<UIConfiguration.Currency>? onMoreCurrency;
    /// <summary>
    /// Non-null once an opening has begun, which blocks both OpenNow and OpenChest from starting a
    /// second one.
    /// </summary>
    private ChestRewardOpenPresenter? chestRewardOpener;
    private NotEnoughCurrencyPresenter? notenoughPresenter;
    /// <summary>
    /// True from sending the unlock request until its answer, so repeated clicks send a single
    /// request.
    /// </summary>
    private bool unlocking;

    public RewardPresenter(IViewManager viewManager, IRewardManager rewardManager, IPlayerManager playerManager, ICardManager cardManager, int slot, Action<UIConfiguration.Currency>? onMoreCurrency)
        : base(viewManager)
    {
        this.rewardManager = rewardManager ?? throw new ArgumentNullException(nameof(rewardManager));
        this.playerManager = playerManager ?? throw new ArgumentNullException(nameof(playerManager));
        this.cardManager = cardManager ?? throw new ArgumentNullException(nameof(cardManager));
        this.slot = slot;
        this.onMoreCurrency = onMoreCurrency;
        // Read once and kept, whereas IsAnotherChestOpening asks the manager for the current list
        // at each call.
        reward = rewardManager.GetReward(slot);
    }

    /// <summary>Asks for the permission to notify after the first unlock (counted for tests).</summary>
    private static void RegisterForNotifications()
    {
        NotificationRequests++;
        Halvern.Manager.LocalNotifications.RegisterForNotifications();
    }

    public static int NotificationRequests { get; set; }

    public ChestRewardOpenPresenter? Opener => chestRewardOpener;

    public NotEnoughCurrencyPresenter? Question => notenoughPresenter;

    /// <summary>
    /// The creation date counts milliseconds from the epoch and the cooldown counts seconds: 60000
    /// and 3600 give the epoch plus 1 hour 1 minute. PriceNow ignores this time while the chest is
    /// locked.
    /// </summary>
    public DateTime ETA => UIConfiguration.Epoch.AddMilliseconds(reward.creationDate).AddSeconds(reward.consumeCooldown);

    /// <summary>The gems that open the chest now, as the library charges them.</summary>
    public int PriceNow(DateTime now) => reward.isLocked
        ? (int)reward.consumeGems
        : ChestPrice.GemsNow(ETA - now, reward.consumeCooldown, reward.consumeGems);

    public bool IsAnotherChestOpening()
    {
        if (rewardManager.GetRewards() is not { } rewards)
        {
            return false;
        }
        var now = PluginManager.ServerTime;
        // Only slots 0 to 3 compete for unlocking, and a shorter list is tolerated.
        for (var i = 0; i < 4 && i < rewards.rewards.Length; i++)
        {
            var other = rewards.rewards[i];
            // Skips this slot, empty slots and locked chests. The comparison is strict, so a chest
            // whose time ends exactly now no longer counts as opening.
            if (i != slot && !string.IsNullOrEmpty(other.assetId) && !other.isLocked
                && UIConfiguration.Epoch.AddMilliseconds(other.creationDate).AddSeconds(other.consumeCooldown) > now)
            {
                return true;
            }
        }
        return false;
    }

    protected override void Setup()
    {
        base.Setup();
        SetChestData(StaticData.StaticData.GetEntity(reward.staticId));
        var window = view!;
        window.ETA = ETA;
        // Rounds to whole seconds, with halves going to the even number: 2.5 becomes 2 and 3.5
        // becomes 4.
        window.Duration = TimeSpan.FromSeconds(Math.Round(reward.consumeCooldown));
        window.Cost = (int)reward.consumeGems;
        window.ChestType = slot < 4 ? PopupChestInfo.EChestType.reward : PopupChestInfo.EChestType.season;
        window.Locked = reward.isLocked;
        // Evaluated once here, so a chest that finishes while the popup is open does not change
        // it.
        window.Unlockable = !IsAnotherChestOpening();
        window.onUnlock = UnlockChest;
        window.onOpenNow = OpenNow;
        window.onOpenImmediate = OpenNow;
        window.onOpen = OpenChest;
        window.ChestAssetId = reward.assetId;
    }

    protected override void OnDisposing()
    {
        base.OnDisposing();
        chestRewardOpener?.Dispose();
        chestRewardOpener = null;
        notenoughPresenter?.Dispose();
        notenoughPresenter = null;
    }

    private void OpenNow()
    {
        if (!IsPresenting || chestRewardOpener is not null)
        {
            return;
        }
        var now = PluginManager.ServerTime;
        // A chest whose countdown has ended has nothing left to pay for; it opens through onOpen
        // instead.
        if (!reward.isLocked && ETA <= now)
        {
            return;
        }
        if (playerManager.GetPlayerData() is not { } player)
        {
            return;
        }
        var price = PriceNow(now);
        // A balance equal to the price is enough. Nothing is deducted here; the check only chooses
        // between the question and the opening.
        if (player.gems < price)
        {
            // The previous question is passed in and the result replaces it, so the field holds
            // the one that OnDisposing ends.
            notenoughPresenter = NotEnoughCurrency.Ask(this, viewManager, new UIConfiguration.ShopPrice(price, UIConfiguration.Currency.Gems), notenoughPresenter, onMoreCurrency);
            return;
        }
        OpenChest();
    }

    private void OpenChest()
    {
        if (!IsPresenting || chestRewardOpener is not null)
        {
            return;
        }
        // The chest position comes from the view, so it is read before Stop.
        var opener = new ChestRewardOpenPresenter(viewManager, rewardManager, cardManager, (uint)slot, view!.ChestPosition);
        opener.Present();
        chestRewardOpener = opener;
        Stop();
    }

    private void UnlockChest()
    {
        if (!IsPresenting || unlocking)
        {
            return;
        }
        unlocking = true;
        view!.Interactable = false;
        rewardManager.UnlockMetaReward((uint)slot, ok =>
        {
            unlocking = false;
            // The answer may arrive after the popup has gone; the flag is already cleared, and no
            // event is sent or view touched.
            if (!IsPresenting || view is null)
            {
                return;
            }
            MetaAnalytics.Event(ok ? "chest_unlock" : "chest_unlock_failed", MetaAnalytics.Id(MetaAnalytics.ParameterItemId, reward.staticId));
            if (!ok)
            {
                // The player may try again or close the popup.
                view.Interactable = true;
                return;
            }
            if (FTUEManager.IsFtueCompleted() && !PlayerPrefs.HasKey("RegisterNotifications"))
            {
                RegisterForNotifications();
            }
            Stop();
        });
    }
}
