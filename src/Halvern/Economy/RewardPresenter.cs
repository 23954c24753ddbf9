using Halvern.Manager;
using Halvern.UI.Lobby;
using Kestrune.UI.View;

namespace Halvern.Economy;

/// <summary>The chest-slot information popup. Until the economy's own popup arrives, a plain notice naming it.</summary>
public sealed class RewardPresenter : NoticePresenter
{
    public RewardPresenter(IViewManager viewManager, IRewardManager rewardManager, IPlayerManager playerManager, ICardManager cardManager, int slot, Action<Halvern.Windows.UIConfiguration.Currency> onMoreCurrency)
        : base(viewManager, "Chest", rewardManager.GetReward(slot).assetId)
    {
        _ = (playerManager, cardManager, onMoreCurrency);
    }
}
