using System.Numerics;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.StaticData.Data;
using Halvern.UI.Chest;
using Halvern.Windows;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// Opens a chest in front of the player: the chest of a reward slot (asking the library to open it, or to unlock and
/// open it for gems when it is not ready), or a chest already granted. A card the player did not own when the window
/// was set up is revealed in the new-card popup while the table waits.
/// </summary>
public sealed class ChestRewardOpenPresenter : ChestTablePresenter
{
    private readonly uint slotIndex;
    private readonly Vector3 srcPos;
    private readonly IRewardManager? rewardManager;
    private readonly MetaRewardsData.Reward reward;
    private readonly RewardChest? rewardChest;
    private bool requested;

    /// <summary>The slot form: the chest of reward slot <paramref name="slotIndex"/>, jumping from <paramref name="source"/>.</summary>
    public ChestRewardOpenPresenter(IViewManager viewManager, IRewardManager rewardManager, ICardManager cardManager, uint slotIndex, Vector2 source)
        : base(viewManager, cardManager)
    {
        this.rewardManager = rewardManager ?? throw new ArgumentNullException(nameof(rewardManager));
        this.slotIndex = slotIndex;
        srcPos = new Vector3(source, 0f);
        reward = rewardManager.GetReward((int)slotIndex);
    }

    /// <summary>The chest form: a chest already granted, whose content is known.</summary>
    public ChestRewardOpenPresenter(IViewManager viewManager, ICardManager cardManager, RewardChest rewardChest, Vector2 source)
        : base(viewManager, cardManager)
    {
        this.rewardChest = rewardChest ?? throw new ArgumentNullException(nameof(rewardChest));
        srcPos = new Vector3(source, 0f);
    }

    /// <summary>Ready: unlocked and its time over; such a chest is opened, any other unlocked and opened for gems.</summary>
    public static bool IsReady(MetaRewardsData.Reward reward, DateTime now) =>
        !reward.isLocked && UIConfiguration.Epoch.AddMilliseconds(reward.creationDate).AddSeconds(reward.consumeCooldown) <= now;

    protected override void Setup()
    {
        if (!TakeCardsData())
        {
            return;
        }
        if (rewardChest is not null)
        {
            view!.ChestAssetId = StaticData.StaticData.GetEntityComponent<GItem>(rewardChest.id)?.assetId ?? string.Empty;
            view.RewardItems = UIRewardItem.FromMetaRewards(rewardChest.items, cardsData);
        }
        else
        {
            view!.ChestAssetId = reward.assetId;
        }
        view.SourcePos = srcPos;
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        if (rewardManager is null || requested)
        {
            return;
        }
        requested = true;
        if (IsReady(reward, PluginManager.ServerTime))
        {
            rewardManager.OpenMetaReward(slotIndex, OnOpenChest);
        }
        else
        {
            rewardManager.UnlockAndOpenMetaReward(slotIndex, OnSpeedUpChest);
        }
    }

    private void OnOpenChest(RewardResult? result)
    {
        if (result is { chests.Length: > 0 })
        {
            if (IsPresenting && view is not null)
            {
                view.RewardItems = UIRewardItem.FromMetaRewards(result.chests[0].items, cardManager.GetCardsData());
            }
            return;
        }
        MetaAnalytics.Event("chest_open_failed", FailureParameters());
        if (IsPresenting)
        {
            Stop();
        }
    }

    private void OnSpeedUpChest(RewardResult? result)
    {
        if (result is not null)
        {
            var timeleft = (UIConfiguration.Epoch.AddMilliseconds(reward.creationDate).AddSeconds(reward.consumeCooldown) - PluginManager.ServerTime).TotalSeconds;
            var share = reward.consumeCooldown > 0 ? Math.Max(0f, (float)timeleft / reward.consumeCooldown) : 0f;
            MetaAnalytics.Event("chest_speedup",
                MetaAnalytics.Number("timeleft", timeleft),
                MetaAnalytics.Id(MetaAnalytics.ParameterItemId, reward.staticId),
                MetaAnalytics.Text(MetaAnalytics.ParameterVirtualCurrencyName, "Gems"),
                MetaAnalytics.Integer(MetaAnalytics.ParameterPrice, (long)MathF.Ceiling(share * reward.consumeGems)));
        }
        else
        {
            MetaAnalytics.Event("chest_speedup_failed", FailureParameters());
        }
        OnOpenChest(result);
    }

    private Services.Backend.AnalyticsParameter[] FailureParameters() =>
    [
        MetaAnalytics.Id(MetaAnalytics.ParameterItemId, reward.staticId),
        MetaAnalytics.Number("creation_date", reward.creationDate),
        MetaAnalytics.Number("consume_cooldown", reward.consumeCooldown),
        MetaAnalytics.Number("local_utc_time", (Engine.Timing.Time.UtcNow - UIConfiguration.Epoch).TotalSeconds),
        MetaAnalytics.Integer("utc_offset", PluginManager.FrameStats?.utcOffset ?? 0),
    ];
}
