using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Kestrune.Pool;
using Kestrune.UI.View;

namespace Halvern.UI.Quest;

/// <summary>
/// The star road: its quests from the bottom (first) to the top (last), tiles alternating left and right with a step
/// marker of the running star total at each, the road's fill up to the quest under way, and the stars collected. On
/// the frame after the road changes size the fill is measured again and the quest under way is centred.
/// </summary>
public sealed class StarRoadView : View
{
    /// <summary>Units the road's fill stops short of its parent's top.</summary>
    public const float FillMargin = 12f;

    public Action<int>? onShowReward;
    public GameObject? stepTemplate;
    public GameObject? questTemplateLeft;
    public GameObject? questTemplateRight;
    public GameObject? goldRewardTemplate;
    public GameObject? gemsRewardTemplate;
    public GameObject? cardRewardTemplate;
    public GameObject? chestRewardTemplate;
    public Transform? stepParent;
    public Transform? questWidgetParent;
    public Text? starCounter;
    public RectTransform? progressBar;
    public ScrollRect? scrollRect;
    public Button? closeButton;
    public readonly List<SimplePoolableObject> activeWidgets = new();
    public int questCount;
    public int questCompleteCount;
    public float activeQuestProgress;
    public int totalStars;
    public int totalStarsCollected;
    public bool dirtyLayout;

    private QuestRewardPools? rewardPools;
    private SimplePool<StarRoadQuestWidget>? leftPool;
    private SimplePool<StarRoadQuestWidget>? rightPool;
    private SimplePool<StarRoadStep>? stepPool;
    private float contentHeight = -1f;

    public QuestData[] QuestsSequence
    {
        set => LayOut(value ?? []);
    }

    public string StarCounterText => starCounter?.text ?? string.Empty;

    /// <summary>The fill's height short of its parent: 12 units plus the share of the road not yet travelled.</summary>
    public static float FillOffset(float parentHeight, int completed, float activeProgress, int quests) =>
        quests <= 0 ? -FillMargin - parentHeight : -FillMargin - ((1f - ((activeProgress + completed) / quests)) * parentHeight);

    /// <summary>The vertical scroll position that centres a tile at height <paramref name="y"/> of the content; 0..1.</summary>
    public static float CentreOn(float y, float contentHeight, float viewportHeight) =>
        contentHeight - viewportHeight <= 0f ? 0f : Math.Clamp((contentHeight + (y - (viewportHeight * 0.5f))) / (contentHeight - viewportHeight), 0f, 1f);

    public override void Update()
    {
        base.Update();
        if (scrollRect?.content is { } content && content.rect.height != contentHeight)
        {
            contentHeight = content.rect.height;
            dirtyLayout = true;
            return;
        }
        if (dirtyLayout)
        {
            dirtyLayout = false;
            UpdateProgress();
            CenterView();
        }
    }

    public void UpdateProgress()
    {
        if (progressBar?.parent is not RectTransform parent)
        {
            return;
        }
        progressBar.sizeDelta = new Vector2(progressBar.sizeDelta.X, FillOffset(parent.rect.height, questCompleteCount, activeQuestProgress, questCount));
    }

    /// <summary>Scrolls so the first quest not complete (the top tile when all are) sits in the middle of the view.</summary>
    public void CenterView()
    {
        if (questWidgetParent is null || scrollRect?.content is not { } content || scrollRect.viewport is not { } viewport || questWidgetParent.childCount == 0)
        {
            return;
        }
        var index = Math.Clamp(questCount - questCompleteCount - 1, 0, questWidgetParent.childCount - 1);
        var tile = questWidgetParent.GetChild(index);
        var y = content.InverseTransformPoint(tile.TransformPoint(Vector3.Zero)).Y;
        scrollRect.verticalNormalizedPosition = CentreOn(y, content.rect.height, viewport.rect.height);
    }

    protected override void Awake()
    {
        base.Awake();
        stepPool = SimplePool<StarRoadStep>.OfTemplate(stepTemplate, stepParent);
        leftPool = SimplePool<StarRoadQuestWidget>.OfTemplate(questTemplateLeft, questWidgetParent);
        rightPool = SimplePool<StarRoadQuestWidget>.OfTemplate(questTemplateRight, questWidgetParent);
        rewardPools = new QuestRewardPools(goldRewardTemplate, gemsRewardTemplate, cardRewardTemplate, chestRewardTemplate);
        closeButton?.onClick.AddListener(Close);
    }

    private void LayOut(QuestData[] records)
    {
        activeWidgets.ReturnAll();
        (totalStarsCollected, questCount, questCompleteCount, activeQuestProgress, totalStars) = (0, 0, 0, 0f, 0);
        var activeFound = false;
        foreach (var record in records)
        {
            totalStars += record.max;
            totalStarsCollected += record.progress;
            AddStep(totalStars);
            if (!activeFound && record.progress >= record.max)
            {
                AddQuest(record, false);
                questCompleteCount++;
            }
            else if (!activeFound)
            {
                activeFound = true;
                activeQuestProgress = record.max > 0 ? (float)record.progress / record.max : 0f;
                AddQuest(record, true);
            }
            else
            {
                AddQuest(record, false);
            }
        }
        if (starCounter is not null)
        {
            starCounter.text = string.Format(Engine.Text.DisplayNumbers.Format, "{0}/{1}", totalStarsCollected, totalStars);
        }
        dirtyLayout = true;
    }

    private void AddStep(int stars)
    {
        if (activeWidgets.Take(stepPool) is not { } step)
        {
            return;
        }
        step.SetStep(stars);
        step.transform.SetParent(stepParent ?? transform, false);
        step.transform.SetAsFirstSibling();
    }

    private void AddQuest(QuestData record, bool active)
    {
        if (activeWidgets.Take((questCount % 2 == 1) ? rightPool : leftPool) is not { } tile)
        {
            return;
        }
        tile.SetState(active ? StarRoadQuestWidget.EStarRoadQuestState.active
            : record.progress <= 0 ? StarRoadQuestWidget.EStarRoadQuestState.next : StarRoadQuestWidget.EStarRoadQuestState.completed);
        if (rewardPools?.Take(record.rewardData) is { } reward)
        {
            var index = questCount;
            reward.onShowReward = () => onShowReward?.Invoke(index);
            tile.SetReward(reward);
        }
        tile.transform.SetParent(questWidgetParent ?? transform, false);
        tile.transform.SetAsFirstSibling();
        questCount++;
    }

    /// <summary>One quest of the road as the view shows it.</summary>
    [SuppressMessage("Design", "CA1034:Nested types should not be visible", Justification = "The record is the road's, as its presenter names it.")]
    public sealed class QuestData
    {
        public ulong id;

        /// <summary>Stars needed.</summary>
        public int max;

        /// <summary>Stars collected on this quest.</summary>
        public int progress;
        public PopupQuests.QuestRewardData? rewardData;
    }
}
