using System.Numerics;
using Engine.Core;
using Engine.UI;
using Kestrune.Pool;
using Kestrune.UI.Culling;
using Color = Engine.Mathematics.Color;

namespace Halvern.UI.Quest;

/// <summary>A quest tile of the star road: its reward, and whether the quest is done, under way or still ahead.</summary>
public sealed class StarRoadQuestWidget : SimplePoolableObject
{
    /// <summary>Where a quest of the road stands.</summary>
    public enum EStarRoadQuestState
    {
        active = 0,
        completed = 1,
        next = 2,
    }

    public RectTransform? rewardParent;
    public QuestReward? activeReward;
    public Image? background;
    public Text? stateText;
    public ScrollRectCullable? cullable;

    public EStarRoadQuestState questState { get; private set; } = EStarRoadQuestState.next;

    public void SetState(EStarRoadQuestState state)
    {
        questState = state;
        if (gameObject.activeInHierarchy)
        {
            UpdateState();
        }
    }

    public void SetReward(QuestReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        if (activeReward is not null && !ReferenceEquals(activeReward, reward) && IsAlive(activeReward))
        {
            activeReward.Deactivate();
        }
        reward.transform.SetParent(rewardParent ?? transform, false);
        reward.transform.localPosition = Vector3.Zero;
        reward.transform.localScale = Vector3.One;
        activeReward = reward;
        cullable?.MarkDirty();
    }

    public void UpdateState()
    {
        if (background is not null)
        {
            background.color = questState switch
            {
                EStarRoadQuestState.completed => new Color(0.55f, 0.75f, 0.5f, 1f),
                EStarRoadQuestState.active => new Color(0.95f, 0.8f, 0.35f, 1f),
                _ => new Color(0.6f, 0.6f, 0.65f, 1f),
            };
        }
        if (stateText is not null)
        {
            stateText.text = questState switch
            {
                EStarRoadQuestState.completed => Halvern.Windows.WindowParts.Gui("starroad_done").Text,
                EStarRoadQuestState.active => Halvern.Windows.WindowParts.Gui("starroad_under_way").Text,
                _ => string.Empty,
            };
        }
    }

    protected override void Awake()
    {
        base.Awake();
        cullable ??= GetComponent<ScrollRectCullable>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateState();
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (activeReward is not null && IsAlive(activeReward))
        {
            activeReward.Deactivate();
        }
        activeReward = null;
    }
}
