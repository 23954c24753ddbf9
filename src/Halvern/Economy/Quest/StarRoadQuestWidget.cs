/*
 * Paints a pooled road tile in one of three looks and holds the reward shown on it. StarRoadView
 * calls SetState and then SetReward while it lays out the road. A tile that is inactive in the
 * hierarchy only records its state, and OnEnable paints it later. UpdateState maps the recorded
 * state to a state object in a lazily built machine, and that object calls back into Show with its
 * colour and caption id. The held reward is deactivated when another replaces it or when the tile
 * itself is deactivated.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Kestrune.Pool;
using Kestrune.UI.Culling;
using Nexor.Stavex;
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

    /// <summary>
    /// Starts as next, so a tile enabled before any SetState call looks like a quest still ahead.
    /// </summary>
    public EStarRoadQuestState questState { get; private set; } = EStarRoadQuestState.next;

    private SVStateMachine<StarRoadQuestWidget>? machine;

    public void SetState(EStarRoadQuestState state)
    {
        // Recorded before the activity check, because OnEnable reads it to paint a tile that was
        // inactive here.
        questState = state;
        if (gameObject.activeInHierarchy)
        {
            UpdateState();
        }
    }

    public void SetReward(QuestReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        // Passing the reward already held must not deactivate it, since it is about to be shown
        // again; a destroyed one is skipped.
        if (activeReward is not null && !ReferenceEquals(activeReward, reward) && IsAlive(activeReward))
        {
            activeReward.Deactivate();
        }
        // With false the reward keeps its local values instead of its world placement; position
        // and scale are then reset, as a reused reward may carry them from another parent.
        reward.transform.SetParent(rewardParent ?? transform, false);
        reward.transform.localPosition = Vector3.Zero;
        reward.transform.localScale = Vector3.One;
        activeReward = reward;
        cullable?.MarkDirty();
    }

    /// <summary>The look shown: the state of <see cref="questState"/>, applied again when the tile is shown.</summary>
    public void UpdateState()
    {
        // Reads the property, not the field this local hides, so the machine exists on the first
        // call too.
        var machine = Machine;
        switch (questState)
        {
            case EStarRoadQuestState.completed:
                machine.changeState<CompletedState>();
                break;
            case EStarRoadQuestState.active:
                machine.changeState<ActiveState>();
                break;
            default:
                machine.changeState<NextState>();
                break;
        }
        ((RoadState)machine.currentState).Apply();
    }

    /// <summary>The state whose look the tile shows.</summary>
    public object CurrentState => Machine.currentState;

    private SVStateMachine<StarRoadQuestWidget> Machine
    {
        get
        {
            if (machine is null)
            {
                // The machine begins with ActiveState although questState begins as next;
                // UpdateState brings the two into line.
                machine = new SVStateMachine<StarRoadQuestWidget>(this, new ActiveState());
                machine.addState(new CompletedState());
                machine.addState(new NextState());
            }
            return machine;
        }
    }

    private void Show(Color color, string stateTextId)
    {
        if (background is not null)
        {
            background.color = color;
        }
        if (stateText is not null)
        {
            // An empty id, as NextState passes, clears the caption without a text lookup, wiping
            // what a reused tile showed before.
            stateText.text = stateTextId.Length == 0 ? string.Empty : Halvern.Windows.WindowParts.Gui(stateTextId).Text;
        }
    }

    /// <summary>A look of the tile, shown on entry and whenever the tile is shown again.</summary>
    public abstract class RoadState : SVState<StarRoadQuestWidget>
    {
        public override void begin() => Apply();

        public override void update(float deltaTime)
        {
        }

        public abstract void Apply();
    }

    /// <summary>The quest under way.</summary>
    public sealed class ActiveState : RoadState
    {
        public override void Apply() => _context.Show(new Color(0.95f, 0.8f, 0.35f, 1f), "starroad_under_way");
    }

    /// <summary>A quest done.</summary>
    public sealed class CompletedState : RoadState
    {
        public override void Apply() => _context.Show(new Color(0.55f, 0.75f, 0.5f, 1f), "starroad_done");
    }

    /// <summary>A quest still ahead.</summary>
    public sealed class NextState : RoadState
    {
        public override void Apply() => _context.Show(new Color(0.6f, 0.6f, 0.65f, 1f), string.Empty);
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
        // The reference is dropped even when the reward is already destroyed; otherwise a reused
        // tile could later deactivate a reward that another tile has since taken.
        if (activeReward is not null && IsAlive(activeReward))
        {
            activeReward.Deactivate();
        }
        activeReward = null;
    }
}
