using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvern.Windows;
using Kestrune.Localisation;
using Kestrune.Pool;
using Kestrune.UI;

namespace Halvern.UI.Quest;

/// <summary>
/// The pooled tile of one quest: text, picture, progress bar, timer and reward. It shows new once (then active),
/// complete once its bar has filled, and on collection plays the reward's collection, closes and goes back to its pool.
/// </summary>
public class QuestWidget : SimplePoolableObject, IUpdate
{
    /// <summary>Seconds the "new" look lasts before the tile turns active.</summary>
    public const float NewDuration = 0.6f;

    /// <summary>Seconds a collected tile takes to close.</summary>
    public const float ClosingDuration = 0.4f;

    /// <summary>The tile's states.</summary>
    public enum EState
    {
        Active,
        New,
        Complete,
        Collecting,
        Closing,
    }

    public Action? onCollectReward;
    public Text? description;
    public Text? headline;
    public Countdown? timer;
    public Image? icon;
    public LimitedCollector? progressBar;
    public Button? collectRewardBtn;
    public RectTransform? rewardParent;
    public GameObject? timeGroup;
    public CanvasGroup? group;
    public QuestReward? activeReward;

    private Action? onCollectedCallback;
    private float stateTime;

    public PopupQuests.QuestData? QuestData { get; private set; }

    public EState State { get; private set; } = EState.Active;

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
    }

    public Vector2 GetRewardScreenPosition() => Utilities.GetScreenPostion(rewardParent ?? (RectTransform)transform);

    public void SetData(PopupQuests.QuestData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (icon is not null)
        {
            icon.sprite = data.icon;
        }
        if (progressBar is not null)
        {
            if (QuestData is { } previous && previous.guid == data.guid)
            {
                if (data.progress != previous.progress)
                {
                    progressBar.Collect(data.progress - previous.progress);
                }
            }
            else
            {
                progressBar.SetLimit(data.objective);
                progressBar.SetValue(data.progress);
                progressBar.Reset();
            }
        }
        QuestData = data;
        if (description is not null)
        {
            description.text = string.Format(CultureInfo.CurrentCulture, Localisation.GetLocaleText("quests", data.descriptionId, "text"), data.objective);
        }
        if (headline is not null)
        {
            headline.text = data.headlineId.Length == 0 ? string.Empty : Localisation.GetLocaleText("quests", data.headlineId, "text");
        }
        if (timer is not null)
        {
            timer.eta = data.endTime;
        }
        timeGroup?.SetActive(data.endTime != DateTime.MinValue);
        UpdateState();
    }

    /// <summary>Complete once the bar has filled; otherwise new for a quest not seen before, else active.</summary>
    public void UpdateState()
    {
        if (QuestData is not { } data || State is EState.Collecting or EState.Closing)
        {
            return;
        }
        var filled = progressBar is null || progressBar.currentState is LimitedCollector.Estates.full or LimitedCollector.Estates.max;
        if (data.progress >= data.objective && filled)
        {
            Enter(EState.Complete);
        }
        else if (State == EState.New || (data.isNew && !seenActive))
        {
            Enter(EState.New);
        }
        else
        {
            Enter(EState.Active);
        }
    }

    // The "new" look played once on this tile.
    private bool seenActive;

    public void CollectReward(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (activeReward is null)
        {
            callback();
            return;
        }
        onCollectedCallback = callback;
        Enter(EState.Collecting);
        activeReward.Collect(() =>
        {
            if (State == EState.Collecting)
            {
                Enter(EState.Closing);
            }
        });
    }

    public void Update()
    {
        if (!activated)
        {
            return;
        }
        stateTime += Engine.Timing.Time.deltaTime;
        if (State == EState.New && stateTime >= NewDuration)
        {
            seenActive = true;
            Enter(EState.Active);
        }
        else if (State == EState.Closing && stateTime >= ClosingDuration)
        {
            var callback = onCollectedCallback;
            onCollectedCallback = null;
            Deactivate();
            callback?.Invoke();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        group ??= GetComponent<CanvasGroup>();
        collectRewardBtn?.onClick.AddListener(() => onCollectReward?.Invoke());
        if (progressBar is not null)
        {
            progressBar.onFull += UpdateState;
        }
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        State = EState.Active;
        stateTime = 0f;
        seenActive = false;
    }

    protected override void OnDeactivate()
    {
        // A tile closed before its closing ended still hands the collection on.
        var callback = onCollectedCallback;
        onCollectedCallback = null;
        base.OnDeactivate();
        if (activeReward is not null && IsAlive(activeReward))
        {
            activeReward.Deactivate();
        }
        activeReward = null;
        QuestData = null;
        callback?.Invoke();
    }

    private void Enter(EState state)
    {
        if (State == state && state != EState.Collecting)
        {
            return;
        }
        State = state;
        stateTime = 0f;
        activeReward?.SetReadyToCollect(state == EState.Complete);
        if (group is not null)
        {
            group.interactable = state is EState.Active or EState.Complete;
        }
        collectRewardBtn?.gameObject.SetActive(state == EState.Complete);
    }
}
