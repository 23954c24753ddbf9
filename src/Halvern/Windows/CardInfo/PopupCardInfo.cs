/*
 * Turns values pushed in through property setters into widget contents, and turns button clicks
 * into callbacks. Setters act at once on whichever widgets are assigned, while the stats only wait
 * in a field until the opening state notices them. That state then calls LoadStats, which passes
 * them to SetStats together with the current rarity, level and upgrade flag, and moves the view's
 * state machine on. From there Update drives AddNextStat, which takes a fitting row from one of
 * four pools, fills it and appends it to the list. Rarity, level and IsUpgradable therefore have
 * to be in place before CardStats.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Halvern.Economy;
using Halvern.StaticData;
using Halvern.StaticData.Data;
using Kestrune.Audio;
using Kestrune.Localisation;
using Kestrune.Pool;
using Kestrune.UI;
using Kestrune.UI.View;

namespace Halvern.Windows;

/// <summary>
/// The detail window of one card or hero: its texts, picture, owned amount and stats, and the upgrade, select, buy and
/// try buttons. Its presenter fills it and listens to its callbacks; the window decides nothing about the card. It
/// stays opening until its stats have been set, then lists them one row a frame.
/// </summary>
public sealed class PopupCardInfo : View
{
    public Text? cardLevel;
    public Text? energyCost;
    public Text? upgradePrice;
    public Text? buyPrice;
    public Text? xpReward;
    public Text? notenoughcard;
    public LocalizeText? cardname;
    public LocalizeText? skinname;
    public LocalizeText? rarity;
    public LocalizeText? className;
    public LocalizeText? placementType;
    public GameObject? rarityGroup;
    public GameObject? classGroup;
    public GameObject? energyGroup;
    public GameObject? xpInfo;
    public GameObject? loading;
    public LimitedCollector? cardAmount;
    public Image? overviewBackground;
    public Image? classImage;
    public Transform? imageParent;
    public Button? btnInfo;
    public Button? buyBtn;
    public Button? tryBtn;
    public Button? upgradeBtn;
    public Button? selectBtn;
    public Transform? statList;
    public GameObject? valueStatTemplate;
    public GameObject? labelStatTemplate;
    public GameObject? minMaxStatTemplate;
    public GameObject? infoStatTemplate;
    public Material? greyOut;
    public SoundEvent? onPurchase;

    /// <summary>
    /// The listeners added in Awake read these callbacks at the moment of the click, so they can be
    /// assigned or swapped after the window has woken. A null one makes its button do nothing.
    /// </summary>
    public Action? onUpgrade;
    public Action? onSelect;
    public Action? onBuy;
    public Action? onTry;
    public Action<Vector2>? onInfo;
    public Action<CardStat, Vector2>? onShowInfo;

    /// <summary>
    /// Rows on loan from the pools. ClearStats has to hand them back before the list is emptied, or
    /// the pools would not get them back for reuse.
    /// </summary>
    private readonly List<CardStatWidget> activeStats = new();
    private SimplePool<CardStatWidget>? valuePool;
    private SimplePool<CardStatWidget>? labelPool;
    private SimplePool<CardStatWidget>? minMaxPool;
    private SimplePool<CardStatWidget>? infoPool;
    private SoundManager? soundManager;
    /// <summary>
    /// Counted from zero; only the caption adds one.
    /// </summary>
    private int _level;
    private RarityMode _rarity;
    private CardStat[]? cardStats;
    /// <summary>
    /// Lets reason() start the listing once per opening; begin() lowers it again.
    /// </summary>
    private bool statsShown;

    // The stat list being laid out, one row a frame.
    private CardStat[]? pendingStats;
    /// <summary>
    /// Index of the next stat to look at, already past the invalid ones that were skipped.
    /// </summary>
    private int pendingIndex;
    /// <summary>
    /// Rarity and levels are copied when a listing starts, so rows added over several frames agree
    /// with each other even if the properties change meanwhile.
    /// </summary>
    private int pendingRarity;
    private int pendingLevel;
    private int pendingNextLevel;

    /// <summary>The rows shown, in list order.</summary>
    public IReadOnlyList<CardStatWidget> ActiveStats => activeStats;

    /// <summary>True while stat rows are still being added.</summary>
    public bool IsLoadingStats => pendingStats is not null;

    public string CardName { set => cardname?.SetId("item", value); }

    public string SkinName { set => skinname?.SetId("item", value); }

    public int CardLevel
    {
        get => _level;
        set
        {
            _level = value;
            if (cardLevel is not null)
            {
                // Level 0 reads as 1 and level 4 as 5. The localised text is the format string
                // that receives the number.
                cardLevel.text = string.Format(Engine.Text.DisplayNumbers.Format, Localisation.GetLocaleText("gui", "cardinfo_level", "text"), value + 1);
            }
        }
    }

    public int EnergyCost { set => SetText(energyCost, Engine.Text.DisplayNumbers.Grouped(value)); }

    public int PossessAmount { set => cardAmount?.SetValue(value); }

    public int NextUpdateAmount { set => cardAmount?.SetLimit(value); }

    public RarityMode Rarity
    {
        get => _rarity;
        set
        {
            _rarity = value;
            rarity?.SetId("enum", Localisation.GetLocaleEnumId(value));
            // Legendary is what marks a hero here: the class picture and group replace the rarity,
            // energy and owned-amount parts. Both sides are set on every assignment, so one window
            // can go from a hero to a card and back.
            var hero = value == RarityMode.Legendary;
            SetActive(rarityGroup, !hero);
            SetActive(energyGroup, !hero);
            if (cardAmount is not null)
            {
                cardAmount.gameObject.SetActive(!hero);
            }
            SetActive(classImage?.gameObject, hero);
            SetActive(classGroup, hero);
        }
    }

    public Color BackgroundColor { set { if (overviewBackground is not null) { overviewBackground.color = value; } } }

    /// <summary>
    /// Changes nothing on screen by itself. It is read when ShowUpgrade is set to true and when
    /// LoadStats runs, so set it before either.
    /// </summary>
    public bool IsUpgradable { get; set; }

    public bool ShowUpgrade
    {
        get => upgradeBtn is not null && upgradeBtn.gameObject.activeSelf;
        set
        {
            SetActive(upgradeBtn?.gameObject, value);
            SetActive(xpInfo, value);
            if (value && upgradeBtn is not null)
            {
                // Passing true takes in inactive child images too, so parts of the button shown
                // later match the rest. A null material removes the grey one left by a card that
                // could not be upgraded.
                foreach (var image in upgradeBtn.GetComponentsInChildren<Image>(true))
                {
                    image.material = IsUpgradable ? null : greyOut;
                }
            }
        }
    }

    public bool IsSelectable { get => IsShown(selectBtn); set => SetActive(selectBtn?.gameObject, value); }

    public bool IsBuyable { get => IsShown(buyBtn); set => SetActive(buyBtn?.gameObject, value); }

    public bool IsTryable { get => IsShown(tryBtn); set => SetActive(tryBtn?.gameObject, value); }

    public UIConfiguration.ShopPrice BuyPrice { set => SetText(buyPrice, UIConfiguration.FormatCost(value)); }

    public UIConfiguration.ShopPrice UpgradePrice { set => SetText(upgradePrice, UIConfiguration.FormatCost(value)); }

    public CardType CardType { set => placementType?.SetId("enum", Localisation.GetLocaleEnumId(value)); }

    public string HeroClass { set => className?.SetId("item", value); }

    public Sprite? ClassImage { set { if (classImage is not null) { classImage.sprite = value; } } }

    public int XpReward { set => SetText(xpReward, UIConfiguration.FormatResource(value, UIConfiguration.ResourceExperience)); }

    /// <summary>The stats to list; the window leaves its opening state once they are set.</summary>
    public CardStat[]? CardStats { get => cardStats; set => cardStats = value; }

    /// <summary>Replaces the picture; null shows the loading indicator.</summary>
    public GameObject? CardImage
    {
        set
        {
            if (imageParent is not null)
            {
                // Runs backwards because detaching a child shrinks childCount and shifts the ones
                // after it.
                for (int i = imageParent.childCount - 1; i >= 0; i--)
                {
                    var child = imageParent.GetChild(i).gameObject;
                    // Detached before being destroyed, so the old picture is no longer under
                    // imageParent when the new one is filled in, whenever the destruction takes
                    // effect.
                    child.transform.SetParent(null, false);
                    Destroy(child);
                }
                if (value is not null)
                {
                    Halvern.UI.Lobby.Deck.CardImageTemplate.Fill(value, imageParent);
                }
            }
            SetActive(loading, value is null);
        }
    }

    /// <summary>Screen rectangle of the select button, for the tutorial's pointer.</summary>
    public Rect SelectButton => ScreenRect(selectBtn);

    public Rect BuyButton => ScreenRect(buyBtn);

    public Rect GetUpgradeButton() => ScreenRect(upgradeBtn);

    /// <summary>Shows the not-enough-cards line again (restarting its appearance) for <paramref name="amount"/> missing cards.</summary>
    public void ShowNotEnoughCard(int amount)
    {
        if (notenoughcard is null)
        {
            return;
        }
        notenoughcard.gameObject.SetActive(false);
        // Two or more missing cards use the plural text; 1, and anything below it, uses the
        // singular.
        var id = amount > 1 ? "cardinfo_notenoughcards" : "cardinfo_notenoughcard";
        notenoughcard.text = string.Format(Engine.Text.DisplayNumbers.Format, Localisation.GetLocaleText("gui", id, "text"), amount);
        notenoughcard.gameObject.SetActive(true);
    }

    public void OnPurchase()
    {
        if (soundManager is not null && onPurchase is not null)
        {
            soundManager.PlayEvent(onPurchase);
        }
    }

    /// <summary>Lists the stored stats at the stored level, with the next level when the card can be upgraded.</summary>
    public void LoadStats() => SetStats(cardStats, (int)_rarity, _level, IsUpgradable ? _level + 1 : -1);

    /// <summary>Lists <paramref name="stats"/> one row a frame from the next frame on; invalid stats take no frame.</summary>
    public void SetStats(CardStat[]? stats, int rarityValue, int currentLevel, int nextLevel)
    {
        // Null or empty stats stop a listing in progress but leave the rows already added; only
        // ClearStats removes those.
        if (stats is null || stats.Length == 0)
        {
            pendingStats = null;
            return;
        }
        // Restarts from the first stat without clearing, so new rows land after any still shown.
        // The array is kept by reference and read over the following frames, so leave it unchanged
        // until IsLoadingStats is false.
        pendingStats = stats;
        pendingIndex = 0;
        pendingRarity = rarityValue;
        pendingLevel = currentLevel;
        // LoadStats passes -1 when there is no next level: level 3 gives 3 and 4 if upgradable,
        // otherwise 3 and -1.
        pendingNextLevel = nextLevel;
    }

    /// <summary>Returns every row to its pool and stops a listing in progress.</summary>
    public void ClearStats()
    {
        pendingStats = null;
        for (int i = activeStats.Count - 1; i >= 0; i--)
        {
            // Rows destroyed in the meantime are not touched, yet the Clear below still drops
            // them.
            if (IsAlive(activeStats[i]))
            {
                activeStats[i].Deactivate();
            }
        }
        activeStats.Clear();
    }

    protected override void Awake()
    {
        base.Awake();
        if (notenoughcard is not null)
        {
            notenoughcard.gameObject.SetActive(false);
        }
        soundManager = SoundManager.Instance;
        valuePool = MakePool(valueStatTemplate);
        labelPool = MakePool(labelStatTemplate);
        minMaxPool = MakePool(minMaxStatTemplate);
        infoPool = MakePool(infoStatTemplate);
        upgradeBtn?.onClick.AddListener(() => onUpgrade?.Invoke());
        selectBtn?.onClick.AddListener(() => onSelect?.Invoke());
        buyBtn?.onClick.AddListener(() => onBuy?.Invoke());
        tryBtn?.onClick.AddListener(() => onTry?.Invoke());
        btnInfo?.onClick.AddListener(() => onInfo?.Invoke(Utilities.GetScreenPostion(btnInfo.transform)));
    }

    public override void Update()
    {
        base.Update();
        AddNextStat();
    }

    protected override BaseViewState GetOpeningState() => new OpeningState();

    /// <summary>
    /// Adds at most one row per call. With a valid, an invalid and a valid stat, the first call
    /// adds the first row and leaves the index at 1; the second skips one, adds the other and ends
    /// the listing at 3. Invalid stats at the very end cost one more call, which adds nothing.
    /// </summary>
    private void AddNextStat()
    {
        var stats = pendingStats;
        if (stats is null)
        {
            return;
        }
        while (pendingIndex < stats.Length)
        {
            var stat = stats[pendingIndex++];
            if (stat is null || !stat.isValid)
            {
                continue;
            }
            var row = PopRow(stat);
            // A null row means its template was not assigned; the stat is passed over but still
            // uses up this frame.
            if (row is not null)
            {
                row.SetStat(stat, pendingRarity, pendingLevel, pendingNextLevel);
                if (statList is not null)
                {
                    row.transform.SetParent(statList, false);
                }
                // A reused row may keep its old place among the children, so it is moved to the
                // end to hold the list order. This must follow SetParent, as the place is relative
                // to the parent.
                row.transform.SetAsLastSibling();
                row.transform.localScale = Vector3.One;
                row.transform.localPosition = Vector3.Zero;
                activeStats.Add(row);
            }
            break;
        }
        if (pendingIndex >= stats.Length)
        {
            pendingStats = null;
        }
    }

    /// <summary>
    /// The first match wins: substats, then text, then a maximum above zero, then the plain value.
    /// A stat with both a text and a maximum of 10 gets a label row.
    /// </summary>
    private CardStatWidget? PopRow(CardStat stat)
    {
        if (stat.substats is { Count: > 0 })
        {
            var info = infoPool?.Pop();
            if (info is CardStatInfoWidget infoRow)
            {
                // Assigned rather than added, so a row popped many times still reports a click
                // once. The position is measured at the click, after the list has been laid out.
                infoRow.onShowInfo = s => onShowInfo?.Invoke(s, Utilities.GetScreenPostion(infoRow.transform));
            }
            return info;
        }
        var pool = stat.string_value.Length > 0 ? labelPool : stat.max_value > 0 ? minMaxPool : valuePool;
        return pool?.Pop();
    }

    private SimplePool<CardStatWidget>? MakePool(GameObject? template)
    {
        // Without a template there is no pool, and PopRow then answers null for that kind of stat.
        if (template is null)
        {
            return null;
        }
        // Hidden so that the template does not appear as a row itself.
        template.SetActive(false);
        return new SimplePool<CardStatWidget>(template, 0, statList);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.text = value;
        }
    }

    private static void SetActive(GameObject? target, bool active) => target?.SetActive(active);

    /// <summary>
    /// Reads the button's own active flag, which stays true while a parent is hidden.
    /// </summary>
    private static bool IsShown(Button? button) => button is not null && button.gameObject.activeSelf;

    /// <summary>
    /// A missing button gives an empty rectangle at the origin instead of an exception.
    /// </summary>
    private static Rect ScreenRect(Button? button) =>
        button is null ? default : Utilities.RectTransformToScreenSpace((RectTransform)button.transform);

    /// <summary>
    /// Opening: shown and not yet interactive, the stat list emptied; it moves on to opened, listing the stats, as soon
    /// as the presenter has set them.
    /// </summary>
    public sealed class OpeningState : OpeningState<PopupCardInfo>
    {
        public override void begin()
        {
            doTransition();
            _context.Show();
            _context.gameObject.SetActive(true);
            _context.Interactable = false;
            if (Context.notenoughcard is not null)
            {
                Context.notenoughcard.gameObject.SetActive(false);
            }
            // Removes the previous card's rows and any listing still running before the new stats
            // are taken up.
            Context.ClearStats();
            Context.statsShown = false;
        }

        public override void reason()
        {
            // Holds the window in this state for as long as the stats are null. An empty array
            // counts as set, so the window opens without rows.
            if (!Context.statsShown && Context.cardStats is not null)
            {
                Context.statsShown = true;
                Context.LoadStats();
                // Moves on with the listing only scheduled; the rows arrive through Update
                // afterwards.
                _machine.next();
            }
        }

        public override void update(float deltaTime, Engine.Animation.AnimatorStateInfo stateInfo)
        {
        }
    }
}
