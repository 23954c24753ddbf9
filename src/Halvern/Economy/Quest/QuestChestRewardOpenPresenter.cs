using System.Numerics;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.StaticData.Data;
using Halvern.UI.Chest;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// Collects a quest whose reward is a chest and opens that chest at once, jumping from the quest's reward tile. A
/// refused collection closes the chest popup; a card the player did not own before is revealed on its flip.
/// </summary>
public sealed class QuestChestRewardOpenPresenter : ChestTablePresenter
{
    private readonly IQuestManager questManager;
    private readonly string questId;
    private readonly string chestAssetId;
    private Vector3 srcPos;
    private bool consumed;

    public QuestChestRewardOpenPresenter(IViewManager viewManager, IQuestManager questManager, ICardManager cardManager, string questId)
        : base(viewManager, cardManager)
    {
        this.questManager = questManager ?? throw new ArgumentNullException(nameof(questManager));
        this.questId = questId ?? string.Empty;
        var quest = questManager.GetActiveQuests().FirstOrDefault(q => q.guid == this.questId);
        chestAssetId = quest is null ? string.Empty : StaticData.StaticData.GetEntityComponent<GItem>(quest.rewardid)?.assetId ?? string.Empty;
    }

    /// <summary>Null until the collection was answered; then whether it went through.</summary>
    public bool? Succeeded { get; private set; }

    public void SetSource(Vector2 source)
    {
        srcPos = new Vector3(source, 0f);
        if (view is not null)
        {
            view.SourcePos = srcPos;
        }
    }

    protected override void Setup()
    {
        view!.SourcePos = srcPos;
        view.ChestAssetId = chestAssetId;
        TakeCardsData();
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        view!.SourcePos = srcPos;
        if (consumed)
        {
            return;
        }
        consumed = true;
        questManager.ConsumeQuestWithReward(questId, OnReward);
    }

    private void OnReward(RewardResult? result)
    {
        Succeeded = result is { chests.Length: > 0 };
        if (!IsPresenting || view is null)
        {
            return;
        }
        if (result is not { chests.Length: > 0 })
        {
            Stop();
            return;
        }
        view.RewardItems = UIRewardItem.FromMetaRewards(result.chests[0].items, cardManager.GetCardsData());
    }
}
