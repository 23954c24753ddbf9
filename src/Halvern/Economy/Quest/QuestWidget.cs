using System.Numerics;
using Engine.Core;
using Engine.UI;
using Halvern.Windows;
using Kestrune.Localisation;
using Kestrune.Pool;
using Kestrune.UI;
using Nexor.Stavex;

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
    private SVStateMachine<QuestWidget>? machine;

    public PopupQuests.QuestData? QuestData { get; private set; }

    public EState State => Machine.currentState switch
    {
        NewState => EState.New,
        CompleteState => EState.Complete,
        CollectingState => EState.Collecting,
        ClosingState => EState.Closing,
        _ => EState.Active,
    };

    private SVStateMachine<QuestWidget> Machine
    {
        get
        {
            if (machine is null)
            {
                machine = new SVStateMachine<QuestWidget>(this, new ActiveState());
                machine.addState(new CompleteState());
                machine.addState(new CollectingState());
                machine.addState(new ClosingState());
                machine.addState(new NewState());
            }
            return machine;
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
            description.text = string.Format(Engine.Text.DisplayNumbers.Format, Localisation.GetLocaleText("quests", data.descriptionId, "text"), data.objective);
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
            Machine.changeState<CompleteState>();
        }
        else if (State == EState.New || (data.isNew && !seenActive))
        {
            Machine.changeState<NewState>();
        }
        else
        {
            Machine.changeState<ActiveState>();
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
        Machine.changeState<CollectingState>();
    }

    public void Update()
    {
        if (activated)
        {
            Machine.update(Engine.Timing.Time.deltaTime);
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
        Machine.changeState<ActiveState>();
        Machine.elapsedTimeInState = 0f;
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

    // What every state sets on entry: whether the reward can be collected, whether the tile takes taps.
    private void Show(bool complete, bool interactable)
    {
        activeReward?.SetReadyToCollect(complete);
        if (group is not null)
        {
            group.interactable = interactable;
        }
        collectRewardBtn?.gameObject.SetActive(complete);
    }

    /// <summary>A quest under way: the tile takes taps, its reward is not ready.</summary>
    public sealed class ActiveState : SVState<QuestWidget>
    {
        public override void begin() => _context.Show(complete: false, interactable: true);

        public override void update(float deltaTime)
        {
        }
    }

    /// <summary>A quest not seen before: its "new" look plays once, then it is under way.</summary>
    public sealed class NewState : SVState<QuestWidget>
    {
        public override void begin() => _context.Show(complete: false, interactable: false);

        public override void update(float deltaTime)
        {
            if (_machine.elapsedTimeInState >= NewDuration)
            {
                _context.seenActive = true;
                _machine.changeState<ActiveState>();
            }
        }
    }

    /// <summary>A finished quest: its reward waits to be collected.</summary>
    public sealed class CompleteState : SVState<QuestWidget>
    {
        public override void begin() => _context.Show(complete: true, interactable: true);

        public override void update(float deltaTime)
        {
        }
    }

    /// <summary>The reward plays its collection; once it has, the tile closes.</summary>
    public sealed class CollectingState : SVState<QuestWidget>
    {
        public override void begin()
        {
            _context.Show(complete: false, interactable: false);
            var reward = _context.activeReward;
            reward?.Collect(() =>
            {
                if (_machine.currentState == this)
                {
                    _machine.changeState<ClosingState>();
                }
            });
        }

        public override void update(float deltaTime)
        {
        }
    }

    /// <summary>The collected tile closes, goes back to its pool and hands the collection on.</summary>
    public sealed class ClosingState : SVState<QuestWidget>
    {
        public override void begin() => _context.Show(complete: false, interactable: false);

        public override void update(float deltaTime)
        {
            if (_machine.elapsedTimeInState < ClosingDuration)
            {
                return;
            }
            var callback = _context.onCollectedCallback;
            _context.onCollectedCallback = null;
            _context.Deactivate();
            callback?.Invoke();
        }
    }
}
