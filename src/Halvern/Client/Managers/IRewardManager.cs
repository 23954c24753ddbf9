/*
 * Reads slots directly, but unlocking and opening answer through callbacks: a flag for a plain
 * unlock, and a reward that may be null for the opening operations.
 */
using Halvern.Meta;

namespace Halvern.Manager;

/// <summary>The reward (chest) slots and their operations.</summary>
public interface IRewardManager
{
    void ListenRewardChanges(Action callback);

    void StopListeningReward(Action callback);

    MetaRewardsData.Reward GetReward(int slot);

    MetaRewardsData? GetRewards();

    void UnlockMetaReward(uint slot, Action<bool> callback);

    bool AreSlotFull();

    void OpenMetaReward(uint slot, Action<RewardResult?> result);

    void UnlockAndOpenMetaReward(uint slot, Action<RewardResult?> result);

    void OpenSeasonReward(Action<RewardResult?> result);
}
