/*
 * Shows the battle page's data and passes its clicks on as callbacks, switching between two
 * states: LobbyState at rest and RequestMatchState while a match is sought. Setting RequestMatch
 * changes the state, and the states' begin and end methods swap the visible group, load or drop a
 * random card and toggle the chest particles. Medals and stars may arrive over time, so their
 * counters report progress through events, and Update watches for the moment the medals come to
 * rest. Awake connects the widgets, so the widget fields must be filled by then, while the
 * callbacks may be set later.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Halvern.Content;
using Halvern.Economy;
using Halvern.Manager;
using Halvern.StaticData.Data;
using Kestrune.Loading;
using Kestrune.Localisation;
using Kestrune.UI;

namespace Halvern.UI.Lobby.Main;

/// <summary>
/// The battle page: play and cancel, the chest row, the medal bar with the league, the season countdown, quests and
/// news badges and the active hero. Passive: its presenter sets the properties and listens to the callbacks.
/// </summary>
public sealed class BattleView : BasePage
{
    /// <summary>
    /// Holds the random card's picture; AbortCardLoading destroys all its children, so nothing
    /// permanent belongs under it.
    /// </summary>
    public Transform? imageParent;
    public Transform? heroParent;
    public Text? cardDescription;
    public ChestSlots? chestSlots;
    public Button? battleBtn;
    public Button? cancelBtn;
    public Button? feedbackBtn;
    public Button? newsBtn;
    public Button? seasonChestBtn;
    public Button? leagueBtn;
    public Button? questsBtn;
    public Text? seasonEndTimer;
    public GameObject? newsNotification;
    public FtueProgressWidget? ftueWidget;
    /// <summary>
    /// Declared as the general widget; star counting happens only when the object is a
    /// StarChestWidget, which Awake and ShowStars test for.
    /// </summary>
    public ChestSlotWidget? starChest;
    public Text? starsText;
    public Image? divisionIcon;
    public Image? leagueIcon;
    public Text? leagueName;
    public LimitedCollector? medalCollector;

    /// <summary>The template of the burst medal gains fly in with; without one they glide.</summary>
    public GameObject? medalEmitter;
    public Text? questNotification;
    public Image? questButtonImage;
    public GameObject? lobbyGroup;
    public GameObject? requestGroup;

    public Action? onBattle;
    public Action? onCancel;
    public Action? onFeedback;
    public Action? onNews;
    public Action? onViewLeague;
    public Action? onViewQuests;
    public Action? onSeasonChest;
    public Action<int>? onSlotSelected;
    public Action<int>? onSlotDisplayed;
    /// <summary>
    /// Raised either by the star chest as its stars land or directly by the Stars setter, depending
    /// on whether the chest has a counter.
    /// </summary>
    public Action<int>? onStarsChanged;
    public Action<uint>? onFtueProgress;
    public Action<int>? onMedalsChanged;
    public Action? onMedalsFull;
    public Action? onMedalsEmpty;
    /// <summary>
    /// Raised once each time the medal bar comes to rest, with the rounded value it then shows.
    /// </summary>
    public Action<int>? onMedalsSettled;

    private int maxMedals;
    /// <summary>
    /// The value last given to Medals, which MedalBar.Move receives as the starting point; -1 until
    /// the first assignment.
    /// </summary>
    private int lastMedals = -1;
    private int stars;
    private int maxStars = 10;
    private bool hasNews;
    private bool requestMatch;
    /// <summary>
    /// Kept so that AbortCardLoading can dispose of a running load and the image callback can tell
    /// whether its picture is still wanted.
    /// </summary>
    private ILoadingOperation? cardImageOperation;
    /// <summary>
    /// Whether the medals were moving in the previous Update; compared with the current frame to
    /// find the moment they stop.
    /// </summary>
    private bool medalsMoving;
    private EmitToCollector? medalBurst;

    /// <summary>
    /// Compared with PluginManager.ServerTime, so it has to be given in the same time base.
    /// </summary>
    public DateTime SeasonEnd { get; set; }

    /// <summary>The card shown while a match is requested, or 0 (tests).</summary>
    public ulong RandomCard { get; private set; }

    public bool RequestMatch
    {
        get => requestMatch;
        set
        {
            requestMatch = value;
            // Before the state machine exists, or while the page is inactive, only the flag is
            // stored and no state is switched.
            if (stateMachine is null || !gameObject.activeSelf)
            {
                return;
            }
            // The current state is checked so that assigning the same value again does not
            // re-enter the state, which would load another card.
            if (value && stateMachine.currentState is not RequestMatchState)
            {
                stateMachine.switchState(typeof(RequestMatchState));
            }
            else if (!value && stateMachine.currentState is RequestMatchState)
            {
                stateMachine.switchState(typeof(LobbyState));
            }
        }
    }

    public bool HasNews
    {
        get => hasNews;
        set
        {
            hasNews = value;
            newsNotification?.SetActive(value);
        }
    }

    public Sprite? LeagueIcon
    {
        set
        {
            if (leagueIcon is not null)
            {
                leagueIcon.sprite = value;
                // The placeholder's tint is for the missing picture only.
                if (value is not null)
                {
                    leagueIcon.color = Color.white;
                }
            }
        }
    }

    public string LeagueName
    {
        set
        {
            if (leagueName is not null)
            {
                leagueName.text = value;
            }
        }
    }

    public int MaxMedal
    {
        get => maxMedals;
        set
        {
            maxMedals = value;
            medalCollector?.SetLimit(MedalBar.Limit(value));
        }
    }

    public int MinMedal
    {
        set => medalCollector?.SetOffset(value);
    }

    public int Medals
    {
        set
        {
            if (medalCollector is not null)
            {
                // The old value is needed to work out the move, so lastMedals is overwritten only
                // afterwards. RewardMedals is passed along as the way to fly medals in.
                MedalBar.Move(medalCollector, lastMedals, value, RewardMedals);
            }
            lastMedals = value;
        }
    }

    public bool ShowFtue
    {
        get => ftueWidget is not null && ftueWidget.gameObject.activeSelf;
        set
        {
            ftueWidget?.gameObject.SetActive(value);
            questsBtn?.gameObject.SetActive(!value);
            starChest?.gameObject.SetActive(!value);
            // The league stays in view (the page's top would stand empty), only its ladder waits for the tutorial's
            // end; the free chest, empty until then, would be a grey box beside the training road.
            if (leagueBtn is not null)
            {
                leagueBtn.interactable = !value;
            }
            chestSlots?.Find(4)?.gameObject.SetActive(!value);
            // The unlock hint stays clear of the training road, which is wider than the star chest.
            if (chestSlots?.transform.Find("UnlockHint") is RectTransform hint)
            {
                // The span's X and Y are the left and right anchors; the hint's vertical anchors
                // are kept.
                var span = value ? BattleViewLayout.HintBesideRoad : BattleViewLayout.HintBetweenChests;
                hint.anchorMin = new Vector2(span.X, hint.anchorMin.Y);
                hint.anchorMax = new Vector2(span.Y, hint.anchorMax.Y);
            }
        }
    }

    /// <summary>The tutorial progress widget's step; it reports the step it moved to once its move is over.</summary>
    public uint FtueStep
    {
        // Without a widget the step reads as uint.MaxValue, which keeps it apart from step 0.
        get => ftueWidget?.Step ?? uint.MaxValue;
        set
        {
            if (ftueWidget is not null)
            {
                ftueWidget.Step = value;
            }
        }
    }

    public Halvern.Meta.MetaRewardsData? Rewards
    {
        set
        {
            if (chestSlots is not null)
            {
                chestSlots.Rewards = value;
            }
        }
    }

    public GameObject? HeroImage
    {
        set
        {
            // The view takes over the object it is given: the former hero is destroyed and the new
            // one is fitted to heroParent. Null just clears the place; without a heroParent the
            // object is left untouched.
            if (heroParent is null)
            {
                return;
            }
            DestroyChildren(heroParent);
            if (value is not null)
            {
                // False drops the old world position, and the two resets below clear any local
                // scale or offset the object brought along.
                value.transform.SetParent(heroParent, false);
                value.transform.localScale = Vector3.One;
                value.transform.localPosition = Vector3.Zero;
            }
        }
    }

    public int NewQuestCount
    {
        set
        {
            // The label's parent is the badge, so the whole badge disappears at a count of 0 and
            // not just the number.
            questNotification?.transform.parent?.gameObject.SetActive(value > 0);
            if (questNotification is not null)
            {
                questNotification.text = Engine.Text.DisplayNumbers.Grouped(value);
            }
        }
    }

    public bool QuestCompleted
    {
        set
        {
            if (questButtonImage is not null)
            {
                questButtonImage.color = value ? new Color(0.3f, 0.75f, 0.35f, 1f) : new Color(0.3f, 0.45f, 0.7f, 1f);
            }
        }
    }

    public int Stars
    {
        set
        {
            stars = value;
            ShowStars();
            // A star chest with a counter reports each whole value as its stars land.
            if (starChest is not StarChestWidget { stars: not null })
            {
                onStarsChanged?.Invoke(value);
            }
        }
    }

    public int MaxStars
    {
        set
        {
            maxStars = value;
            ShowStars();
        }
    }

    public Sprite? CurrentDivision
    {
        set
        {
            if (divisionIcon is not null)
            {
                divisionIcon.sprite = value;
                divisionIcon.gameObject.SetActive(value is not null);
            }
        }
    }

    public bool SeasonChestPresent
    {
        set => seasonChestBtn?.gameObject.SetActive(value);
    }

    /// <summary>The medal counter's displayed value (tests).</summary>
    public int ShownMedals => medalCollector is null ? 0 : (int)MathF.Round(medalCollector.GetValue());

    public void EnableBattleButton(bool enabled)
    {
        if (battleBtn is null)
        {
            return;
        }
        // The true makes the search include inactive children, so the reflection is found even
        // while hidden.
        if (battleBtn.GetComponentInChildren<AnimatedReflection>(true) is { } reflection)
        {
            reflection.enabled = enabled;
        }
        battleBtn.interactable = enabled;
        if (battleBtn.GetComponent<Halvern.Windows.ButtonLook>() is not null)
        {
            // The skin greys a disabled button and gives its colours back.
            return;
        }
        var image = battleBtn.GetComponentInChildren<Image>(true);
        var text = battleBtn.GetComponentInChildren<Text>(true);
        // The button's colours are its look (the fill is the image's colour): the grey darkens them, never replaces them.
        battleLook ??= (image?.color ?? Color.white, text?.color ?? Color.white);
        // The colours were stored by the first call, before any darkening, so disabling twice does
        // not darken twice: a fill of 0.8 becomes 0.4 both times, and enabling brings back 0.8.
        var (fill, ink) = battleLook.Value;
        if (image is not null)
        {
            image.color = enabled ? fill : Darken(fill);
        }
        if (text is not null)
        {
            text.color = enabled ? ink : Darken(ink);
        }
    }

    /// <summary>
    /// Stays null until EnableBattleButton first handles a button without a ButtonLook.
    /// </summary>
    private (Color Fill, Color Ink)? battleLook;

    /// <summary>
    /// Halves the three colour channels and keeps alpha, so a disabled button does not turn
    /// see-through.
    /// </summary>
    private static Color Darken(Color c) => new(c.r * 0.5f, c.g * 0.5f, c.b * 0.5f, c.a);

    public Vector2 GetSlotScreenPos(int slot) => chestSlots?.GetSlotChestPosition(slot) ?? Vector2.Zero;

    public RectTransform? GetSlot(int slot) => chestSlots?.GetSlot(slot);

    public void LoadRandomCard()
    {
        var cards = StaticData.StaticData.Cards;
        // With no cards there is nothing to draw from, so the description is hidden and RandomCard
        // keeps its value.
        if (cards.Count == 0)
        {
            cardDescription?.gameObject.SetActive(false);
            return;
        }
        // Count as the upper bound relies on Range leaving it out; the last valid index is Count -
        // 1.
        var id = cards[RandomSource.Shared.Range(0, cards.Count)];
        RandomCard = id;
        var item = StaticData.StaticData.GetEntityComponent<GItem>(id);
        if (item is null)
        {
            cardDescription?.gameObject.SetActive(false);
            return;
        }
        var assetId = item.assetId;
        cardImageOperation = ContentInstancier.GetCardImage(assetId, image =>
        {
            // The picture may arrive after the page was destroyed or the request ended.
            // AbortCardLoading sets cardImageOperation to null, which fails this pattern just as a
            // cancelled operation does.
            if (image is not null && IsAlive(this) && cardImageOperation is { IsCancelled: false } && imageParent is not null)
            {
                image.transform.SetParent(imageParent, false);
                image.transform.localScale = Vector3.One;
                image.transform.localPosition = Vector3.Zero;
            }
            else if (image is not null)
            {
                // An unwanted picture has no parent here that would clean it up, so it is
                // destroyed at once.
                Destroy(image);
            }
        });
        // Started only after the field is assigned: the callback reads cardImageOperation, and a
        // picture delivered during Run would otherwise be judged against the old value.
        cardImageOperation.Run();
        if (cardDescription is not null)
        {
            cardDescription.gameObject.SetActive(true);
            // The text is looked up by asset id, not by card id: an assetId of "knight" gives the
            // key "knight_desc".
            cardDescription.text = Localisation.GetLocaleText("item", assetId + "_desc", "text");
        }
    }

    public void AbortCardLoading()
    {
        // Disposing stops a load in progress, and the lines below remove a picture that has
        // already arrived, so both stages are covered.
        cardImageOperation?.DisposeOperation();
        cardImageOperation = null;
        RandomCard = 0;
        if (imageParent is not null)
        {
            DestroyChildren(imageParent);
        }
    }

    public void DisableChestParticles() => SetChestParticles(false);

    public void EnableChestParticles() => SetChestParticles(true);

    protected override void Awake()
    {
        base.Awake();
        // Each lambda reads its callback at the moment of the click, so the presenter can set or
        // replace it after Awake; an unset one is ignored.
        battleBtn?.onClick.AddListener(() => onBattle?.Invoke());
        cancelBtn?.onClick.AddListener(() => onCancel?.Invoke());
        feedbackBtn?.onClick.AddListener(() => onFeedback?.Invoke());
        newsBtn?.onClick.AddListener(() => onNews?.Invoke());
        leagueBtn?.onClick.AddListener(() => onViewLeague?.Invoke());
        questsBtn?.onClick.AddListener(() => onViewQuests?.Invoke());
        seasonChestBtn?.onClick.AddListener(() => onSeasonChest?.Invoke());
        if (chestSlots is not null)
        {
            // These two are assigned, not added, so they replace any handler chestSlots had
            // before.
            chestSlots.onSelectSlot = slot => onSlotSelected?.Invoke(slot);
            chestSlots.onDisplaySlot = slot => onSlotDisplayed?.Invoke(slot);
        }
        if (starChest is StarChestWidget star)
        {
            // The counterpart to the Stars setter, which stays silent when this chest has a
            // counter.
            star.onChange += v => onStarsChanged?.Invoke(v);
        }
        if (ftueWidget is not null)
        {
            ftueWidget.onProgress = step => onFtueProgress?.Invoke(step);
        }
        if (medalCollector is not null)
        {
            medalCollector.onFull += () => onMedalsFull?.Invoke();
            medalCollector.onEmpty += () => onMedalsEmpty?.Invoke();
            medalCollector.onChange += v => onMedalsChanged?.Invoke(v);
        }
        // switchState finds this state by its type, so it must be registered before RequestMatch
        // can switch to it. The state machine is expected to exist once base.Awake has run.
        stateMachine!.addState(new RequestMatchState());
        ShowGroups(false);
    }

    protected override BaseViewState GetOpenedState() => new LobbyState();

    public override void Update()
    {
        base.Update();
        if (ftueWidget is { isActiveAndEnabled: false, IsMoving: true })
        {
            // A hidden widget still reports its step, so the stored progress follows.
            ftueWidget.Update();
        }
        if (medalCollector is not null)
        {
            // Between two particles of a burst the counter can come to rest: the medals settle once the burst is in.
            var moving = medalCollector.IsAnimating || medalBurst is { IsEmitting: true };
            // True only in the frame where movement ends: moving before, still now. Later idle
            // frames find medalsMoving false and report nothing.
            if (medalsMoving && !moving)
            {
                onMedalsSettled?.Invoke(ShownMedals);
            }
            medalsMoving = moving;
        }
    }

    /// <summary>Flies <paramref name="qty"/> medals from the screen point into the bar; without an emitter they glide.</summary>
    public void RewardMedals(int qty, Vector2 srcPos)
    {
        if (medalCollector is not null)
        {
            // When Reward returns null, the previous burst is kept, so one still in flight goes on
            // holding back onMedalsSettled.
            medalBurst = MedalBar.Reward(medalEmitter, medalCollector, qty, srcPos, SetEmitterTransform, medalCollector.transform.position) ?? medalBurst;
        }
    }

    /// <summary>Moves the bar's target by <paramref name="qty"/> (negative lowers); the bar glides to it.</summary>
    public void CollectMedals(int qty) => medalCollector?.Collect(qty);

    public void SetEmitterTransform(EmitToCollector emitter, Vector2 srcPos) =>
        EmitterPlacement.SetEmitterTransform((RectTransform)transform, emitter.transform, srcPos, GetComponentInParent<Canvas>());

    private void ShowStars()
    {
        if (starChest is StarChestWidget star)
        {
            // The maximum goes in before the count, so the widget already has the new limit when
            // it receives the stars.
            star.MaxStars = maxStars;
            star.Stars = stars;
        }
        if (starsText is not null)
        {
            // The shown count is capped: 12 stars of 10 read "10/10", while the stars field keeps
            // 12.
            starsText.text = string.Create(CultureInfo.InvariantCulture, $"{Math.Min(stars, maxStars)}/{maxStars}");
        }
    }

    private void ShowGroups(bool requesting)
    {
        lobbyGroup?.SetActive(!requesting);
        requestGroup?.SetActive(requesting);
    }

    private void SetChestParticles(bool enabled)
    {
        if (chestSlots is null)
        {
            return;
        }
        // Includes renderers on inactive objects, so a chest shown later already has the right
        // setting. Only drawing is switched, not the particle systems themselves.
        foreach (var particles in chestSlots.GetComponentsInChildren<Engine.Particles.ParticleSystemRenderer>(true))
        {
            particles.enabled = enabled;
        }
    }

    private static void DestroyChildren(Transform parent)
    {
        // Runs backwards so that the remaining indices stay valid even if a child leaves the list
        // as it is destroyed.
        for (var i = parent.childCount - 1; i >= 0; i--)
        {
            Destroy(parent.GetChild(i).gameObject);
        }
    }

    private static string FormatSpan(TimeSpan span)
    {
        // A season already over shows "0m 0s" instead of negative parts.
        if (span < TimeSpan.Zero)
        {
            span = TimeSpan.Zero;
        }
        var c = CultureInfo.InvariantCulture;
        // The two largest useful units are shown, rounded down: 26.5 hours give "1d 2h", 90
        // minutes "1h 30m" and 75 seconds "1m 15s".
        return span.TotalDays >= 1
            ? string.Create(c, $"{(int)span.TotalDays}d {span.Hours}h")
            : span.TotalHours >= 1 ? string.Create(c, $"{span.Hours}h {span.Minutes}m") : string.Create(c, $"{span.Minutes}m {span.Seconds}s");
    }

    /// <summary>The page at rest: the season countdown changes once a second.</summary>
    private sealed class LobbyState : OpenedState<BattleView>
    {
        /// <summary>
        /// While the season runs, the seconds part lies between 0 and 59, so -1 makes the first
        /// update write the text.
        /// </summary>
        private int lastSec = -1;

        public LobbyState()
            : base("Base Layer.Lobby")
        {
        }

        public override void begin()
        {
            base.begin();
            // Forgetting the last second makes the countdown refresh at once when the page returns
            // from a match request.
            lastSec = -1;
            Context.ShowGroups(false);
        }

        public override void update(float deltaTime, Engine.Animation.AnimatorStateInfo stateInfo)
        {
            base.update(deltaTime, stateInfo);
            var span = Context.SeasonEnd - PluginManager.ServerTime;
            // Update runs every frame, but the text is rebuilt only when the seconds part differs
            // from the one last shown.
            if (span.Seconds != lastSec && Context.seasonEndTimer is not null)
            {
                lastSec = span.Seconds;
                Context.seasonEndTimer.text = FormatSpan(span);
            }
        }

        /// <summary>
        /// Deliberately does nothing: LobbyWindow's own opened state carries the back key's action
        /// in OnBack.
        /// </summary>
        public override void back()
        {
        }
    }

    /// <summary>A match is being looked for: a random card shows and the chests stop sparkling.</summary>
    private sealed class RequestMatchState : OpenedState<BattleView>
    {
        public RequestMatchState()
            : base("Base Layer.RequestMatch")
        {
        }

        public override void begin()
        {
            base.begin();
            // The groups are swapped here, but end does not swap them back; LobbyState.begin does
            // that when it takes over.
            Context.ShowGroups(true);
            Context.LoadRandomCard();
            Context.DisableChestParticles();
        }

        public override void end()
        {
            // Also covers a request that ends before the card has loaded: the load is disposed of
            // and a late picture is destroyed by its callback.
            Context.AbortCardLoading();
            Context.EnableChestParticles();
            base.end();
        }

        /// <summary>
        /// The back key does not end a match request from here; cancelling goes through cancelBtn
        /// and onCancel.
        /// </summary>
        public override void back()
        {
        }
    }
}
