using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Halvern.Manager;
using Halvern.Meta;
using Halvern.UI.Chest;
using Halvern.Windows;
using Kestrune.Localisation;
using Nexor.Stavex;

namespace Halvern.Economy;

/// <summary>
/// One reward slot of the chest row: empty, locked, opening (its countdown and open-now price change once a second)
/// or open, from the slot's record and the server clock. A record set is applied in the next frame. State behaviours
/// (the slot's decorations) follow its state. Taps go to the row.
/// </summary>
public abstract class ChestSlotWidget : Behaviour, IUpdate, IStateMachine
{
    private SlotState shownState;

    public enum SlotState
    {
        Empty,
        Locked,
        Opening,
        Open,
        Stars,
    }

    public int slotIndex;
    public Button? button;

    /// <summary>The chest's asset id (a stand-in for its name until the slot art names it).</summary>
    public Text? label;

    /// <summary>"Locked", the time left while counting down, "Open" once ready.</summary>
    public Text? timer;

    /// <summary>The slot's backdrop, tinted by state.</summary>
    public Image? chestImage;

    /// <summary>The arena name of the chest.</summary>
    public LocalizeText? chestLeague;

    /// <summary>The full unlock duration.</summary>
    public Text? cooldown;

    /// <summary>The gem price of opening at once, while counting down.</summary>
    public Text? fastOpenPrice;

    /// <summary>Time left, while counting down (the timer shows it too when this is not set).</summary>
    public Text? chestTime;

    /// <summary>Raised when the slot is tapped.</summary>
    public Action? onClick;

    /// <summary>Raised once the chest picture has been told the slot's state.</summary>
    public Action? onDisplay;

    protected SVMotrelStateMachine<ChestSlotWidget>? stateMachine;
    protected DateTime eta;

    private MetaRewardsData.Reward reward;
    private bool dirty;
    private List<IStateBehaviour>? behaviours = new();

    /// <summary>The slot's state, by name.</summary>
    public SlotState State => stateMachine?.currentState switch
    {
        LockedState => SlotState.Locked,
        OpeningState => SlotState.Opening,
        OpenState => SlotState.Open,
        EmptyState or null => SlotState.Empty,
        _ => SlotState.Stars,
    };

    /// <summary>The state object the slot is in (its countdown, for instance); null before the widget starts.</summary>
    public SVMotrelState<ChestSlotWidget>? CurrentSlotState => stateMachine?.currentState;

    /// <summary>When the chest unlocks: the epoch plus its creation date plus its cooldown.</summary>
    public DateTime Eta => eta;

    /// <summary>A copy of the slot's record; setting one applies it in the next frame.</summary>
    public MetaRewardsData.Reward Reward
    {
        get => reward;
        set
        {
            reward = value;
            eta = EtaOf(value);
            dirty = true;
        }
    }

    public bool Pending { set => SetPending(value); }

    public bool Unlocking { set => SetChestIsUnlocking(value); }

    public static DateTime EtaOf(MetaRewardsData.Reward reward) =>
        UIConfiguration.Epoch.AddMilliseconds(reward.creationDate).AddSeconds(reward.consumeCooldown);

    /// <summary>The open-now price with <paramref name="remaining"/> left: the one price the popup and the library use.</summary>
    public static int FastOpenPrice(TimeSpan remaining, float consumeCooldown, uint consumeGems) =>
        ChestPrice.GemsNow(remaining, consumeCooldown, consumeGems);

    public void SetReward(MetaRewardsData.Reward value) => Reward = value;

    public abstract Vector2 GetChestScreenPosition();

    public abstract void SetPending(bool pending);

    public virtual void SetChestIsUnlocking(bool unlocking)
    {
    }

    /// <summary>The countdown ended: the slot is open.</summary>
    public virtual void onOpeningComplete() => stateMachine?.switchState(typeof(OpenState));

    public virtual void RegisterBehaviour(IStateBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviours!.Add(behaviour);
        if (stateMachine is not null)
        {
            behaviour.OnEnterState(stateMachine.currentState.motrelStateHash);
        }
    }

    public virtual void UnregisterBehaviour(IStateBehaviour behaviour)
    {
        if (behaviours!.Remove(behaviour) && stateMachine is not null)
        {
            behaviour.OnExitState(stateMachine.currentState.motrelStateHash);
        }
    }

    /// <summary>The state names offered to decorations; the open state is offered by its own name, "Open".</summary>
    public virtual string[] GetSupportedStates() => ["Empty", "Locked", "Opening", "Open", "Stars"];

    public virtual void Update()
    {
        stateMachine?.update(Engine.Timing.Time.deltaTime);
        if (dirty)
        {
            dirty = false;
            UpdateReward();
        }
    }

    /// <summary>Applies the record: its state, arena name and unlock duration.</summary>
    public virtual void UpdateReward()
    {
        if (stateMachine is null)
        {
            return;
        }
        if (string.IsNullOrEmpty(reward.assetId))
        {
            stateMachine.switchState(typeof(EmptyState));
            return;
        }
        if (chestLeague is not null && UI.Presenter.ChestPresenter<PopupBaseChestInfo>.GetChestLeagueNameId(reward.staticId) is { Length: > 0 } leagueName)
        {
            chestLeague.SetId("item", leagueName);
        }
        if (cooldown is not null)
        {
            cooldown.text = UIConfiguration.GetFormatedTimeSpan(TimeSpan.FromSeconds(reward.consumeCooldown));
        }
        if (reward.isLocked)
        {
            stateMachine.switchState(typeof(LockedState));
            return;
        }
        if (eta > PluginManager.ServerTime)
        {
            stateMachine.changeState<OpeningState>()?.Refresh(EtaOf(reward));
            return;
        }
        stateMachine.switchState(typeof(OpenState));
    }

    protected override void Awake()
    {
        button?.onClick.AddListener(() => onClick?.Invoke());
        Localisation.OnLanguageChange += ShowTexts;
    }

    protected override void OnDestroy()
    {
        Localisation.OnLanguageChange -= ShowTexts;
        base.OnDestroy();
    }

    protected override void Start()
    {
        stateMachine = new SVMotrelStateMachine<ChestSlotWidget>(null, ref behaviours, this, new EmptyState());
        stateMachine.addState(new LockedState());
        stateMachine.addState(new OpeningState());
        stateMachine.addState(new OpenState());
    }

    protected void ShowState(SlotState state)
    {
        shownState = state;
        if (timer is not null && state == SlotState.Opening)
        {
            timer.text = string.Empty;
        }
        ShowTexts();
        if (fastOpenPrice is not null && state != SlotState.Opening)
        {
            fastOpenPrice.text = string.Empty;
        }
        if (chestImage is not null)
        {
            chestImage.color = state switch
            {
                SlotState.Empty => new Color(1f, 1f, 1f, 0.15f),
                SlotState.Locked => new Color(0.55f, 0.45f, 0.3f, 1f),
                SlotState.Opening => new Color(0.85f, 0.65f, 0.25f, 1f),
                SlotState.Stars => new Color(0.45f, 0.5f, 0.7f, 1f),
                _ => new Color(0.95f, 0.8f, 0.2f, 1f),
            };
        }
    }

    // Also after a change of language; the countdown of an opening chest writes its own text.
    private void ShowTexts()
    {
        var state = shownState;
        if (label is not null)
        {
            label.text = state == SlotState.Empty || string.IsNullOrEmpty(reward.assetId)
                ? string.Empty
                : Localisation.GetLocaleText("item", reward.assetId + "_name", "text");
        }
        if (timer is not null && state != SlotState.Opening)
        {
            timer.text = state switch
            {
                SlotState.Locked => WindowParts.Gui("chest_locked").Text,
                SlotState.Open => WindowParts.Gui("chest_open").Text,
                _ => string.Empty,
            };
        }
    }

    /// <summary>A slot state named for the decorations.</summary>
    public abstract class SlotStateBase : SVMotrelState<ChestSlotWidget>
    {
        private readonly SlotState shown;

        protected SlotStateBase(string name, SlotState shown)
            : base(name)
        {
            this.shown = shown;
        }

        public override void begin() => _context.ShowState(shown);

        public override void update(float deltaTime, AnimatorStateInfo stateInfo)
        {
        }
    }

    public sealed class EmptyState() : SlotStateBase("Empty", SlotState.Empty);

    public sealed class LockedState() : SlotStateBase("Locked", SlotState.Locked);

    public sealed class OpenState() : SlotStateBase("Open", SlotState.Open);

    /// <summary>The countdown: its texts change once a second; past its end the widget is told the opening is over.</summary>
    public sealed class OpeningState : SlotStateBase
    {
        private DateTime openedTime;
        private int lastSecond = -1;

        public OpeningState()
            : base("Opening", SlotState.Opening)
        {
        }

        public DateTime OpenedTime => openedTime;

        public override void begin()
        {
            base.begin();
            lastSecond = -1;
        }

        /// <summary>Moves the end of the countdown (a new record while counting down already).</summary>
        public void Refresh(DateTime end)
        {
            openedTime = end;
            lastSecond = -1;
        }

        public override void reason()
        {
            var now = PluginManager.ServerTime;
            if (now > openedTime)
            {
                _context.onOpeningComplete();
                return;
            }
            var remaining = openedTime - now;
            if (remaining.Seconds == lastSecond)
            {
                return;
            }
            if ((_context.chestTime ?? _context.timer) is { } shown)
            {
                UIConfiguration.ShowTimeSpan(shown, remaining);
            }
            if (_context.fastOpenPrice is not null)
            {
                var r = _context.reward;
                UIConfiguration.ShowCost(_context.fastOpenPrice, FastOpenPrice(remaining, r.consumeCooldown, r.consumeGems), UIConfiguration.Currency.Gems);
            }
            lastSecond = remaining.Seconds;
        }
    }
}
