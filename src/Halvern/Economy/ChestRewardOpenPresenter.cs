using Halvern.Manager;
using Halvern.UI.Lobby;
using Kestrune.UI.View;

namespace Halvern.Economy;

/// <summary>Opens the chest of a slot. Until the economy's own popup arrives, a plain notice naming it.</summary>
public sealed class ChestRewardOpenPresenter : NoticePresenter
{
    public ChestRewardOpenPresenter(IViewManager viewManager, IRewardManager rewardManager, ICardManager cardManager, int slotIndex, System.Numerics.Vector2 sourceScreenPos)
        : base(viewManager, "Chest", rewardManager.GetReward(slotIndex).assetId)
    {
        _ = (cardManager, sourceScreenPos);
    }
}
