/*
 * Adds to the chest popup the buttons, prices and countdown that fit the chest's situation, and
 * runs them with a state machine of its own beside the window's opening state. The caller sets
 * ChestType, Locked, Unlockable and ETA; CheckState turns them into one state, whose begin
 * switches the controls through ShowControls. The machine exists only from Start on, so the check
 * is made both by the opening and by Start, whichever finds it ready. Update drives the machine,
 * and UnlockingState uses that to refresh time and price and to move on to UnlockedState.
 */
using Engine.Animation;
using Engine.UI;
using Halvern.Manager;
using Halvern.Windows;
using Kestrune.UI;
using Kestrune.UI.View;
using Nexor.Stavex;

namespace Halvern.UI.Chest;

/// <summary>
/// The chest information popup with its controls per situation: a locked chest to unlock, one to open at once while
/// another unlocks, a countdown with a falling gem price, a ready chest, a shop offer or a season chest.
/// </summary>
public class PopupChestInfo : PopupBaseChestInfo
{
    /// <summary>
    /// reward is the default value, so a window whose ChestType was not set is treated as a reward
    /// chest and goes by Locked and ETA.
    /// </summary>
    public enum EChestType
    {
        reward = 0,
        shop = 1,
        season = 2,
    }

    public Button? unlockBtn;
    public Button? openBtn;
    public Button? openImmediateBtn;
    public Button? openNowBtn;
    public Button? buyBtn;
    public Text? cooldown;
    public Text? timeleft;
    public Text? price;
    public Text? fullPrice;
    public Text? shopPrice;
    public Animator? chestAnimator;

    public Action? onUnlock;
    public Action? onOpen;
    public Action? onOpenImmediate;
    public Action? onOpenNow;
    public Action? onBuy;

    private TimeSpan duration;
    private int cost;
    private SVMotrelStateMachine<View>? chestMachine;

    /// <summary>
    /// Read when the situation is chosen and again when the picture arrives, so set it before
    /// ChestAssetId or UseChest. Changing it later, like Locked, Unlockable or ETA, shows no other
    /// situation until CheckState runs.
    /// </summary>
    public EChestType ChestType { get; set; }

    public bool Unlockable { get; set; }

    public bool Locked { get; set; }

    public DateTime ETA { get; set; }

    /// <summary>
    /// Besides filling the cooldown text, this is the whole unlock time that UnlockingState passes
    /// on when it works out the falling price.
    /// </summary>
    public TimeSpan Duration
    {
        get => duration;
        set
        {
            duration = value;
            if (cooldown is not null)
            {
                cooldown.text = UIConfiguration.GetFormatedTimeSpan(value);
            }
        }
    }

    /// <summary>
    /// The full price in gems, written as it is on the open-at-once button; UnlockingState takes
    /// the same number as the base of its falling price.
    /// </summary>
    public int Cost
    {
        get => cost;
        set
        {
            cost = value;
            if (fullPrice is not null)
            {
                fullPrice.text = UIConfiguration.FormatCost(value, UIConfiguration.Currency.Gems);
            }
        }
    }

    public UIConfiguration.ShopPrice ShopPrice
    {
        set
        {
            if (shopPrice is not null)
            {
                shopPrice.text = UIConfiguration.FormatCost(value);
            }
        }
    }

    /// <summary>The situation shown, or null before the window started.</summary>
    public SVMotrelState<View>? ChestState => chestMachine?.currentState;

    /// <summary>Chooses the situation anew, replaying its animation; false before the window started.</summary>
    public bool CheckState()
    {
        if (chestMachine is null)
        {
            return false;
        }
        // Going through DefaultState first means the chosen situation is entered from another
        // state even if it was already showing, which is what replays it.
        chestMachine.switchState(typeof(DefaultState));
        // The order of the arms matters: shop and season ignore the lock and the time, and Locked
        // is asked before ETA. An unlocked reward chest with ETA 12:00:00 is ready at 12:00:05,
        // but at exactly 12:00:00 it still counts as unlocking.
        chestMachine.switchState(ChestType switch
        {
            EChestType.shop => typeof(ShopState),
            EChestType.season => typeof(SeasonState),
            _ when Locked => Unlockable ? typeof(LockedState) : typeof(ImmediateUnlockState),
            _ => ETA < PluginManager.ServerTime ? typeof(UnlockedState) : typeof(UnlockingState),
        });
        return true;
    }

    public override void Update()
    {
        base.Update();
        chestMachine?.update(Engine.Timing.Time.deltaTime);
    }

    protected override void Awake()
    {
        base.Awake();
        // The lambdas read the delegates at the click, so handlers may be assigned after Awake,
        // and a click without a handler does nothing.
        unlockBtn?.onClick.AddListener(() => onUnlock?.Invoke());
        openBtn?.onClick.AddListener(() => onOpen?.Invoke());
        openImmediateBtn?.onClick.AddListener(() => onOpenImmediate?.Invoke());
        openNowBtn?.onClick.AddListener(() => onOpenNow?.Invoke());
        buyBtn?.onClick.AddListener(() => onBuy?.Invoke());
    }

    protected override void Start()
    {
        base.Start();
        chestMachine = new SVMotrelStateMachine<View>(chestAnimator, this, new DefaultState());
        chestMachine.addState(new LockedState());
        // The second argument names the successor that next() leads to when the countdown ends.
        chestMachine.addState(new UnlockingState(), typeof(UnlockedState));
        chestMachine.addState(new UnlockedState());
        chestMachine.addState(new ImmediateUnlockState());
        chestMachine.addState(new ShopState());
        chestMachine.addState(new SeasonState());
        if (!IsClosed)
        {
            // Opened before it started: the opening's check found no machine yet.
            CheckState();
        }
    }

    protected override BaseViewState GetOpeningState() => new OpeningState();

    protected override void OnWidgetAvailable(ChestWidget picture)
    {
        // Runs when the picture arrives, not when the id is set: a shop chest is shown open, the
        // others drop in.
        if (ChestType == EChestType.shop)
        {
            picture.Open();
        }
        else
        {
            picture.Drop();
        }
    }

    /// <summary>
    /// Sets the whole group of controls on each call, so nothing from the previous situation stays
    /// visible. A state must therefore name what it wants shown, not just what changes.
    /// </summary>
    private void ShowControls(bool unlock, bool open, bool immediate, bool now, bool buy, bool countdown)
    {
        unlockBtn?.gameObject.SetActive(unlock);
        openBtn?.gameObject.SetActive(open);
        openImmediateBtn?.gameObject.SetActive(immediate);
        openNowBtn?.gameObject.SetActive(now);
        buyBtn?.gameObject.SetActive(buy);
        timeleft?.gameObject.SetActive(countdown);
        // While it counts down the time left says it all: the whole unlock time beside it read the same at first.
        cooldown?.gameObject.SetActive(!countdown);
    }

    /// <summary>The window's opening also chooses the chest part's situation, once the window has started.</summary>
    public sealed class OpeningState : View.OpeningState<PopupChestInfo>
    {
        private bool hasCheckChest;

        /// <summary>
        /// Asks anew at each opening. A false answer means Start has not created the machine yet,
        /// and reason repeats the question until it is answered.
        /// </summary>
        public override void begin()
        {
            base.begin();
            hasCheckChest = Context.CheckState();
        }

        public override void reason()
        {
            if (!hasCheckChest)
            {
                hasCheckChest = Context.CheckState();
            }
            base.reason();
        }
    }

    /// <summary>The chest part's situations, each bound to the animator state of its name.</summary>
    public abstract class ChestPartState : ViewState<PopupChestInfo>
    {
        /// <summary>
        /// The name is the full path, layer and state, and must match a state of the animator
        /// controller that PopupChestInfoLayout builds.
        /// </summary>
        protected ChestPartState(string animatorState)
            : base(animatorState)
        {
        }

        public override void update(float deltaTime, AnimatorStateInfo stateInfo)
        {
        }
    }

    /// <summary>
    /// A neutral stop between situations: begin leaves out the base call and does not touch the
    /// controls, so they stay as they were until the next state begins.
    /// </summary>
    public sealed class DefaultState : ViewState<PopupChestInfo>
    {
        public override void begin()
        {
        }

        public override void update(float deltaTime, AnimatorStateInfo stateInfo)
        {
        }
    }

    public sealed class LockedState : ChestPartState
    {
        public LockedState()
            : base("Base Layer.Locked")
        {
        }

        public override void begin()
        {
            base.begin();
            Context.ShowControls(unlock: true, open: false, immediate: false, now: false, buy: false, countdown: false);
        }
    }

    public sealed class ImmediateUnlockState : ChestPartState
    {
        public ImmediateUnlockState()
            : base("Base Layer.ImmediateUnlock")
        {
        }

        public override void begin()
        {
            base.begin();
            // Shows the button carrying the full price, which does not fall because no countdown
            // runs for this chest.
            Context.ShowControls(unlock: false, open: false, immediate: true, now: false, buy: false, countdown: false);
        }
    }

    /// <summary>The countdown: the time left and the price fall once a second; at zero the chest is ready.</summary>
    public sealed class UnlockingState : ChestPartState
    {
        /// <summary>
        /// TimeSpan.Seconds of a time not below zero lies in 0 to 59, so -1 matches none and the
        /// first update after begin writes the texts.
        /// </summary>
        private int lastSeconds = -1;

        public UnlockingState()
            : base("Base Layer.Unlocking")
        {
        }

        public override void begin()
        {
            base.begin();
            lastSeconds = -1;
            Context.ShowControls(unlock: false, open: false, immediate: false, now: true, buy: false, countdown: true);
        }

        public override void update(float deltaTime, AnimatorStateInfo stateInfo)
        {
            var window = Context;
            var now = PluginManager.ServerTime;
            // The same strict comparison as in CheckState, so both agree on when the chest is
            // ready. Past this point the remaining time cannot be negative.
            if (window.ETA < now)
            {
                _machine.next();
                return;
            }
            var remaining = window.ETA - now;
            // Skips frames within the same second: 1:05.4 and 1:05.1 both give 5 and write once,
            // while 1:04.9 gives 4 and writes again.
            if (remaining.Seconds == lastSeconds)
            {
                return;
            }
            if (window.timeleft is not null)
            {
                UIConfiguration.ShowTimeSpan(window.timeleft, remaining);
            }
            if (window.price is not null)
            {
                // A negative cost is raised to 0 before the cast, because as uint it would wrap
                // round to a huge price.
                UIConfiguration.ShowCost(window.price, ChestPrice.GemsNow(remaining, window.Duration.TotalSeconds, (uint)Math.Max(0, window.Cost)), UIConfiguration.Currency.Gems);
            }
            lastSeconds = remaining.Seconds;
        }
    }

    public sealed class UnlockedState : ChestPartState
    {
        public UnlockedState()
            : base("Base Layer.Unlocked")
        {
        }

        public override void begin()
        {
            base.begin();
            Context.ShowControls(unlock: false, open: true, immediate: false, now: false, buy: false, countdown: false);
        }
    }

    public sealed class ShopState : ChestPartState
    {
        public ShopState()
            : base("Base Layer.Shop")
        {
        }

        public override void begin()
        {
            base.begin();
            Context.ShowControls(unlock: false, open: false, immediate: false, now: false, buy: true, countdown: false);
        }
    }

    public sealed class SeasonState : ChestPartState
    {
        public SeasonState()
            : base("Base Layer.Season")
        {
        }

        public override void begin()
        {
            base.begin();
            // A season chest gets no button here; the cooldown text is the one control left on.
            Context.ShowControls(unlock: false, open: false, immediate: false, now: false, buy: false, countdown: false);
        }
    }
}
