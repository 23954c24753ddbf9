/*
 * Runs the deck page between a presenter, which sets cards through properties, and two tile grids,
 * which report taps to OnCardSelected. A tap selects a card or, in EditingState, names the card to
 * replace; an accepted replacement goes on to CardValidationState. Layout work is put off by
 * flags: a change of cards sets triggerLayoutChanged, LateUpdate refreshes the culler, and the
 * next Update raises onDeckLayoutChanged. A sort turns culling off, and a routine restores it two
 * frames later. Awake finds the scroll area and tabs and adds the states, so the rest depends on
 * it.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.UI;
using Halvern.Meta;
using Halvern.Windows;
using Kestrune.UI;
using Kestrune.UI.Culling;

namespace Halvern.UI.Lobby.Deck;

/// <summary>
/// The deck page: the hero, the active deck's eight cards in fixed slots, the collection below them in one vertical
/// scroll area, a tab per deck, the sorting button, the average energy and the collection count. A card is selected
/// (a popover shows over it), equipped by tapping or dropping the floating copy on a deck card, and decks are
/// switched by their tabs. Passive: its presenter pushes the data and listens to its callbacks.
/// </summary>
public sealed partial class BattleDeck : BasePage, ILateUpdate
{
    public const float ScrollMargin = 200f;

    /// <summary>The interface sounds, and the one a selected card plays.</summary>
    public const string SoundsPath = "audio/sfx/ui";

    public const string CardSelectedSoundName = "cardselect";

    /// <summary>Played when a card is selected, through the page's audio controller.</summary>
    public Kestrune.Audio.SoundEvent? cardSelectedSound;

    public EventCatcher? backgroundCatcher;
    public Transform? deckSelector;
    public Text? filterName;
    public Image? filterPicture;
    public DeckCollection? deckCollectionWidget;
    public CardCollection? cardCollectionWidget;
    public Text? averageEnergyCost;
    public Text? collectionSize;
    public CardEdit? cardEdit;
    public SelectedCardWidget? selectCardWidget;
    public Button? sortingTypeBtn;
    public DeckComparer[] comparers = [];
    public ScrollRectCuller? rectCuller;
    public Button? heroBtn;
    public Button? trainingBtn;
    public Transform? imageParent;

    /// <summary>The hero's name under its picture (and in its place while the picture loads or is missing).</summary>
    public Kestrune.Localisation.LocalizeText? heroName;
    public NotificationBadge? newHeroCount;

    /// <summary>The content position, below its top, at which the deck grid shows fully.</summary>
    public float deckScrollOffset;

    public Action<ulong>? onCardSelected;
    public Action<ulong>? onCardEdit;
    public Func<uint, uint, bool>? onEquipCard;
    public Action<ulong>? onInfoCard;
    public Action<ulong>? onUpgradeCard;
    public Action<ulong>? onPurchaseCard;
    public Action<int>? onActiveDeck;
    public Action? onSelectHero;
    public Action? onTraining;
    public Action? onUpdate;
    public Action? onScrollCompleted;
    public Action? onDeckLayoutChanged;

    private MetaCardsData.Card[] activeDeck = [];
    private MetaCardsData.Card[] cardCollection = [];
    private CardWidget? selectedCardWidget;
    /// <summary>
    /// The maximum value means that no card is selected. The id is kept beside the tile because a
    /// refreshed grid may show the card in another tile.
    /// </summary>
    private ulong selectedCardId = ulong.MaxValue;
    private CardWidget? editingCard;
    /// <summary>
    /// Set together with editedCollectionCard when an equip is accepted, read throughout the swap,
    /// and cleared when CardValidationState ends.
    /// </summary>
    private CardWidget? editedDeckCard;
    private CardWidget? editedCollectionCard;
    private int comparerIndex;
    private readonly bool sortingPositive = true;
    private Toggle[] activeDeckToggles = [];
    private int activeDeckIndex = -1;
    /// <summary>
    /// False while ActiveDeckIndex sets the tabs from code, so that OnDeckToggle doesn't take the
    /// change for a tap.
    /// </summary>
    private bool deckCallbackEnabled = true;
    /// <summary>
    /// A request for one Drop call. SortCollection spends it on the collection grid, or LateUpdate
    /// on the deck grid, whichever comes first.
    /// </summary>
    private bool doPlayDrop;
    private bool triggerLayoutChanged;
    private bool tilesPending;
    private bool triggerLayoutUpdate;
    /// <summary>
    /// Centring takes two steps: LateUpdate turns this flag into checkOnNextFrame, and the
    /// LateUpdate of the following frame scrolls.
    /// </summary>
    private bool checkCenter;
    private bool checkOnNextFrame;
    private Action? scrollArrived;
    /// <summary>
    /// Set while a restore of culling is waiting; OnDisable relies on this to know whether it must
    /// finish the job.
    /// </summary>
    private Routine? cullerRestore;
    private ScrollRect? scrollRect;
    private Kestrune.Audio.AudioController? audioController;
    /// <summary>
    /// Set while the sounds are loading, which keeps LoadSounds from starting a second load.
    /// </summary>
    private Kestrune.Loading.ILoadingOperation? soundsLoad;

    public BaseViewState? ActiveState => CurrentState as BaseViewState;

    public bool IsEditing => CurrentState is EditingState;

    public bool IsValidating => CurrentState is CardValidationState;

    public int ComparerIndex => comparerIndex;

    public ulong SelectedCardId => selectedCardId;

    public CardWidget? EditingCard => editingCard;

    public ScrollRect? ScrollArea => scrollRect;

    public IReadOnlyList<Toggle> DeckToggles => activeDeckToggles;

    public MetaCardsData.Card[] ActiveDeck
    {
        get => activeDeck;
        set
        {
            activeDeck = value ?? [];
            UpdateAverageEnergyCost();
            // Only the tiles wait for the page to be shown; the texts come from the arrays and are
            // updated at once.
            if (TilesWaitForShow)
            {
                tilesPending = true;
            }
            else
            {
                deckCollectionWidget?.UpdateCollection(activeDeck);
            }
            UpdateCollectionSize();
            triggerLayoutChanged = true;
        }
    }

    public MetaCardsData.Card[] CardCollection
    {
        get => cardCollection;
        set
        {
            cardCollection = value ?? [];
            if (TilesWaitForShow)
            {
                tilesPending = true;
            }
            else
            {
                cardCollectionWidget?.UpdateCollection(cardCollection);
            }
            UpdateCollectionSize();
            triggerLayoutChanged = true;
        }
    }

    /// <summary>
    /// Set by the lobby for a page not yet shown: the cards' tiles, whose pictures are drawn one card at a time, are
    /// made when the page is first selected or comes into view, not while the lobby opens behind its battle page.
    /// </summary>
    public bool TilesWaitForShow { get; set; }

    private void ShowPendingTiles()
    {
        // Cleared first, so cards set from now on go straight to the grids. However often cards
        // were set before, the tiles are made once, from the latest arrays.
        TilesWaitForShow = false;
        if (!tilesPending)
        {
            return;
        }
        tilesPending = false;
        deckCollectionWidget?.UpdateCollection(activeDeck);
        cardCollectionWidget?.UpdateCollection(cardCollection);
        triggerLayoutChanged = true;
    }

    public int ActiveDeckIndex
    {
        get => activeDeckIndex;
        set
        {
            // The index is stored as given, even when no tab matches it. With three tabs, 5 turns
            // every tab off and reports 2 through onActiveDeck, so that the listener can choose a
            // deck that exists.
            activeDeckIndex = value;
            deckCallbackEnabled = false;
            for (int i = 0; i < activeDeckToggles.Length; i++)
            {
                activeDeckToggles[i].isOn = i == value;
            }
            deckCallbackEnabled = true;
            var clamped = Math.Clamp(value, 0, Math.Max(0, activeDeckToggles.Length - 1));
            if (clamped != value)
            {
                onActiveDeck?.Invoke(clamped);
            }
        }
    }

    /// <summary>The text id of the hero's name in table "item"; empty hides it.</summary>
    public string HeroName
    {
        set
        {
            if (heroName is null)
            {
                return;
            }
            // The value must not be null, because its length is read here.
            heroName.gameObject.SetActive(value.Length > 0);
            heroName.SetId("item", value);
        }
    }

    public bool ShowTraining
    {
        set => trainingBtn?.gameObject.SetActive(value);
    }

    public int NewHeroCount
    {
        set
        {
            if (newHeroCount is not null)
            {
                newHeroCount.Number = value;
            }
        }
    }

    public GameObject? HeroImage
    {
        get => imageParent is not null && imageParent.childCount > 0 ? imageParent.GetChild(0).gameObject : null;
        set
        {
            if (imageParent is not null)
            {
                for (int i = imageParent.childCount - 1; i >= 0; i--)
                {
                    // Destroy waits for the frame's end, but the picture's archive goes now: hidden, it is not drawn released.
                    var old = imageParent.GetChild(i).gameObject;
                    old.SetActive(false);
                    Destroy(old);
                }
            }
            if (value is null || imageParent is null)
            {
                return;
            }
            // The picture's old scale and offset are dropped, so it sits at its new parent's
            // origin at normal size.
            value.transform.SetParent(imageParent, false);
            value.transform.localScale = Vector3.One;
            value.transform.localPosition = Vector3.Zero;
        }
    }

    /// <summary>The text shown as the deck's average energy: one decimal, "-" for a deck without cards.</summary>
    public static string FormatAverageEnergy(IReadOnlyList<MetaCardsData.Card> deck)
    {
        ArgumentNullException.ThrowIfNull(deck);
        if (deck.Count == 0)
        {
            return "-";
        }
        float sum = 0f;
        for (int i = 0; i < deck.Count; i++)
        {
            // Costs of 3, 4 and 4 add up to 11; divided by three cards that is 3.67, shown with
            // one decimal as 3.7.
            sum += deck[i].cmdPoints;
        }
        return (sum / deck.Count).ToString("N1", Engine.Text.DisplayNumbers.Format);
    }

    /// <summary>Owned over total: the deck's cards (heroes aside) and the collection's.</summary>
    public static string FormatCollectionSize(IReadOnlyList<MetaCardsData.Card> deck, IReadOnlyList<MetaCardsData.Card> collection)
    {
        ArgumentNullException.ThrowIfNull(deck);
        ArgumentNullException.ThrowIfNull(collection);
        int inDeck = 0;
        for (int i = 0; i < deck.Count; i++)
        {
            if (deck[i].rarity != StaticData.Data.RarityMode.Legendary)
            {
                inDeck++;
            }
        }
        int owned = 0;
        for (int i = 0; i < collection.Count; i++)
        {
            // A slot of uint.MaxValue marks a card the player doesn't own. With eight counted deck
            // cards and 12 of 20 collection cards owned, the text is 20/28.
            if (collection[i].slot != uint.MaxValue)
            {
                owned++;
            }
        }
        return string.Format(Engine.Text.DisplayNumbers.Format, "{0}/{1}", inDeck + owned, inDeck + collection.Count);
    }

    /// <summary>
    /// Starts equipping without a tap. The tile is looked up in the collection alone and stored as
    /// the selected one, because EditingState reads it from there; an unknown id does nothing.
    /// </summary>
    public void EquipCard(ulong cardId)
    {
        var widget = cardCollectionWidget?.GetCardById(cardId);
        if (widget is null)
        {
            return;
        }
        selectedCardWidget = widget;
        OnEquipSelected();
    }

    public void RefreshCard(ulong cardId)
    {
        var widget = deckCollectionWidget?.GetCardById(cardId) ?? cardCollectionWidget?.GetCardById(cardId);
        widget?.RefreshCard();
    }

    public void RefreshSorting() => UpdateSorting();

    public CardWidget? GetWidgetById(ulong cardId)
    {
        var widget = cardCollectionWidget?.GetCardById(cardId) ?? deckCollectionWidget?.GetCardById(cardId);
        // A tile that its grid holds but has not activated counts as missing.
        return widget is not null && widget.activated ? widget : null;
    }

    /// <summary>
    /// False means that no scroll was started, so the caller has no onScrollCompleted to wait for.
    /// A card already well inside the view raises that event before this method returns.
    /// </summary>
    public bool ScrollOnCard(ulong cardId)
    {
        var widget = GetWidgetById(cardId);
        if (widget is null || !widget.gameObject.activeInHierarchy)
        {
            return false;
        }
        CenterScrollOnTransform((RectTransform)widget.transform);
        return true;
    }

    /// <summary>
    /// The content's Y is 0 at the top and grows as the page scrolls down.
    /// </summary>
    public void ScrollToTop() => SmoothScroll(new Vector2(0f, 0f));

    public void ScrollToDeck() => SmoothScroll(new Vector2(0f, deckScrollOffset));

    public void TriggerLayoutChanged() => triggerLayoutChanged = true;

    /// <summary>Cancels the selection and, while equipping, the equip.</summary>
    public void CancelAction()
    {
        ClearSelection();
        // The state is changed from EditingState alone, so a swap already running is not cut
        // short.
        if (CurrentState is EditingState)
        {
            stateMachine?.changeState<CardState>();
        }
    }

    public void NextComparer()
    {
        if (comparers.Length == 0)
        {
            return;
        }
        // Wraps around: with three comparers, index 2 is followed by 0.
        comparerIndex = (comparerIndex + 1) % comparers.Length;
        UpdateComparerButton();
        UpdateSorting();
    }

    public override void OnPageSelected()
    {
        ShowPendingTiles();
        base.OnPageSelected();
    }

    public override void OnEnterScreen()
    {
        ShowPendingTiles();
        base.OnEnterScreen();
        LoadSounds();
        if (scrollRect?.content is { } content)
        {
            // A glide still running would pull the content away from the top again, so it is
            // stopped first.
            scrollRect.CancelGlide();
            content.anchoredPosition = Vector2.Zero;
        }
    }

    public override void Update()
    {
        base.Update();
        // Update runs before LateUpdate within a frame, so listeners hear of a change one frame
        // after the culler was refreshed.
        if (triggerLayoutUpdate)
        {
            triggerLayoutUpdate = false;
            onDeckLayoutChanged?.Invoke();
        }
        onUpdate?.Invoke();
    }

    public void LateUpdate()
    {
        // Several changes within a frame share one flag and so cost a single refresh of the
        // culler.
        if (triggerLayoutChanged)
        {
            triggerLayoutChanged = false;
            triggerLayoutUpdate = true;
            rectCuller?.MarkDirty();
            rectCuller?.ForceRefresh();
        }
        // Tested before checkCenter on purpose: in the other order a new request would scroll in
        // the same frame instead of the next. If the popover has closed meanwhile, the request
        // lapses.
        if (checkOnNextFrame)
        {
            checkOnNextFrame = false;
            if (cardEdit is not null && cardEdit.IsVisible)
            {
                CenterScrollOnTransform((RectTransform)cardEdit.transform);
            }
        }
        if (checkCenter)
        {
            checkCenter = false;
            checkOnNextFrame = true;
        }
        // The request stays set while the deck grid is hidden and is met once the grid is active.
        if (doPlayDrop && deckCollectionWidget is not null && deckCollectionWidget.gameObject.activeInHierarchy)
        {
            deckCollectionWidget.Drop();
            doPlayDrop = false;
        }
    }

    protected override BaseViewState GetOpenedState() => new CardState();

    protected override void Awake()
    {
        base.Awake();
        backgroundCatcher?.onPointerUpEvent.AddListener(CancelAction);
        scrollRect = GetComponentInChildren<ScrollRect>(true);
        // The machine must exist by now, which is why base.Awake runs first.
        stateMachine!.addState(new EditingState());
        // The second argument names the state that follows when the swap calls next.
        stateMachine.addState(new CardValidationState(), typeof(CardState));
        cardEdit?.gameObject.SetActive(false);
        if (selectCardWidget is not null)
        {
            selectCardWidget.gameObject.SetActive(false);
            selectCardWidget.onSelect = CancelAction;
        }
        comparerIndex = 0;
        activeDeckToggles = deckSelector is null ? [] : deckSelector.GetComponentsInChildren<Toggle>(true);
        for (int i = 0; i < activeDeckToggles.Length; i++)
        {
            // Declared inside the loop so that each listener keeps its own tab and index.
            var index = i;
            var toggle = activeDeckToggles[i];
            toggle.onValueChanged.AddListener(on => OnDeckToggle(toggle, index, on));
        }
        sortingTypeBtn?.onClick.AddListener(NextComparer);
        if (deckCollectionWidget is not null)
        {
            deckCollectionWidget.onSelect = OnCardSelected;
            // After a resize the selected card may sit in another tile or place, so the popover is
            // put over it again.
            deckCollectionWidget.onResize = RefreshSelectedWidget;
        }
        if (cardCollectionWidget is not null)
        {
            cardCollectionWidget.onSelect = OnCardSelected;
            cardCollectionWidget.onResize = () =>
            {
                // The height comes first, because it limits how far the centring asked for by the
                // refresh can scroll.
                ResizeScrollView();
                RefreshSelectedWidget();
            };
            if (comparers.Length > 0)
            {
                comparers[0].sortingPositive = sortingPositive;
                cardCollectionWidget.Sort(comparers[0]);
            }
        }
        if (cardEdit is not null)
        {
            // The callbacks run before ClearSelection, which resets selectedCardId.
            // OnEquipSelected, used for onSelect below, clears the selection itself.
            cardEdit.onInfo = () => { onInfoCard?.Invoke(selectedCardId); ClearSelection(); };
            cardEdit.onPurchase = () => { onPurchaseCard?.Invoke(selectedCardId); ClearSelection(); };
            cardEdit.onUpgrade = () => { onUpgradeCard?.Invoke(selectedCardId); ClearSelection(); };
            cardEdit.onSelect = OnEquipSelected;
        }
        heroBtn?.onClick.AddListener(() => onSelectHero?.Invoke());
        trainingBtn?.onClick.AddListener(() => onTraining?.Invoke());
        UpdateComparerButton();
        // The event is static and outlives the page, so OnDestroy must remove this handler;
        // otherwise a destroyed page would still be called.
        Kestrune.Localisation.Localisation.OnLanguageChange += OnLanguageChanged;
        audioController = GetComponent<Kestrune.Audio.AudioController>();
        LoadSounds();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Kestrune.Localisation.Localisation.OnLanguageChange -= OnLanguageChanged;
        soundsLoad?.DisposeOperation();
        soundsLoad = null;
    }

    // Asked again on entering the screen, in case the page was built before its content source was there; without
    // one a selection is silent.
    private void LoadSounds()
    {
        // Leaves early when the sound is there, a load is running or there is no content loader,
        // so it can be called repeatedly.
        if (cardSelectedSound is not null || soundsLoad is not null || Halvern.Content.ContentInstancier.loader is null)
        {
            return;
        }
        soundsLoad = Halvern.Content.ContentInstancier.GetSoundEvents(SoundsPath, events =>
        {
            soundsLoad = null;
            // The page may have been destroyed during the load. If the loaded set lacks the sound,
            // the field stays null and the next entry to the screen asks again.
            if (events is not null && IsAlive(this))
            {
                cardSelectedSound ??= events.GetValueOrDefault(CardSelectedSoundName);
            }
        });
    }

    private void OnDeckToggle(Toggle toggle, int index, bool on)
    {
        // Changes made by the ActiveDeckIndex setter and those of inactive tabs are not taps.
        if (!deckCallbackEnabled || !toggle.isActiveAndEnabled)
        {
            return;
        }
        if (!on)
        {
            // The tabs act as one group: the shown deck's tab stays on when tapped again.
            if (index == activeDeckIndex)
            {
                toggle.SetIsOnWithoutNotify(true);
            }
            return;
        }
        for (int i = 0; i < activeDeckToggles.Length; i++)
        {
            if (i != index)
            {
                // Switched off without notice, so the other tabs' listeners don't run this method
                // again.
                activeDeckToggles[i].SetIsOnWithoutNotify(false);
            }
        }
        CancelAction();
        doPlayDrop = true;
        // This reports the choice and leaves activeDeckIndex alone; the field changes when the
        // ActiveDeckIndex property is set.
        onActiveDeck?.Invoke(index);
    }

    private void OnCardSelected(CardWidget widget)
    {
        // While equipping, a tap names the card to replace by the one in editingCard, and the
        // selection is left as it is.
        if (CurrentState is EditingState)
        {
            ReplaceDeckCard(widget, editingCard);
            return;
        }
        SelectCard(widget);
        onCardSelected?.Invoke(widget.CardId);
    }

    private void SelectCard(CardWidget widget)
    {
        // Also used by RefreshSelectedWidget to follow a moved tile, which is why onCardSelected
        // is raised by the tap handler and not here.
        selectedCardWidget = widget;
        selectedCardId = widget.CardId;
        if (cardSelectedSound is not null && audioController is not null)
        {
            audioController.PlaySound(cardSelectedSound);
        }
        if (cardEdit is not null && widget.Card is { } card)
        {
            cardEdit.Card = card;
            // Equipable means owned and not in the deck yet: a card whose staticId matches one in
            // activeDeck is refused, whatever its slot.
            cardEdit.IsEquipable = card.slot != uint.MaxValue && Array.FindIndex(activeDeck, c => c.staticId == card.staticId) < 0;
            cardEdit.PlaceOverCard(widget.transform);
            // As the last sibling the popover is drawn above the tiles beside it.
            cardEdit.transform.SetAsLastSibling();
            onCardEdit?.Invoke(selectedCardId);
        }
        checkCenter = true;
    }

    private void ClearSelection()
    {
        cardEdit?.Unselect();
        selectedCardWidget = null;
        selectedCardId = ulong.MaxValue;
    }

    private void RefreshSelectedWidget()
    {
        // Ids up to 4294967294, one below uint.MaxValue, are looked up. Anything higher, including
        // the value ClearSelection sets, means no selection.
        if (selectedCardId > 4294967294UL)
        {
            return;
        }
        var widget = GetWidgetById(selectedCardId);
        if (widget is not null)
        {
            SelectCard(widget);
        }
        else
        {
            // The id is kept, so a later refresh can select the card again once its tile is back.
            selectedCardWidget = null;
        }
    }

    private void OnEquipSelected()
    {
        Halvern.Content.SoundBank.Interface.Play(Halvern.Content.SoundBank.CardPick);
        // EditingState takes its card from selectedCardWidget as it begins, so the selection is
        // cleared after the change of state.
        stateMachine?.changeState<EditingState>();
        ClearSelection();
    }

    private void ReplaceDeckCard(CardWidget deckWidget, CardWidget? collectionWidget)
    {
        // Both tiles need a card, and the listener must agree; it gets the outgoing card's slot
        // first, then the incoming one's. Without a listener the equip is refused and the page
        // returns to rest.
        var accepted = collectionWidget?.Card is { } incoming && deckWidget.Card is { } outgoing
            && onEquipCard is not null && onEquipCard(outgoing.slot, incoming.slot);
        if (!accepted)
        {
            stateMachine?.changeState<CardState>();
            return;
        }
        Halvern.Content.SoundBank.Interface.Play(Halvern.Content.SoundBank.CardDrop);
        // Both tiles are set before the state change, because the swap reads them as it begins.
        editedDeckCard = deckWidget;
        editedCollectionCard = collectionWidget;
        stateMachine?.changeState<CardValidationState>();
    }

    private void UpdateComparerButton()
    {
        if (comparers.Length == 0)
        {
            return;
        }
        var comparer = comparers[comparerIndex];
        if (filterName is not null)
        {
            filterName.text = comparer.GetName();
        }
        if (filterPicture is not null)
        {
            filterPicture.sprite = comparer.buttonSprite;
        }
        // The direction is set along with the button, so the comparer is ready for the sort that
        // follows.
        comparer.sortingPositive = sortingPositive;
    }

    // The sort button and the category headers carry table texts.
    private void OnLanguageChanged()
    {
        UpdateComparerButton();
        SortCollection();
    }

    private void UpdateSorting()
    {
        // Set before SortCollection, which spends it. A language change sorts through the same
        // method without asking for a drop.
        doPlayDrop = true;
        ClearSelection();
        SortCollection();
        // Sorting can change the grid's height, so the scroll area is measured afterwards.
        ResizeScrollView();
    }

    private void SortCollection()
    {
        if (cardCollectionWidget is null || comparers.Length == 0)
        {
            return;
        }
        // Culling goes off before the tiles move, and a restore still waiting from an earlier sort
        // is dropped, so quick sorts in a row end in one restore.
        ClearCulling();
        var comparer = comparers[comparerIndex];
        comparer.sortingPositive = sortingPositive;
        cardCollectionWidget.Sort(comparer);
        if (doPlayDrop)
        {
            cardCollectionWidget.Drop();
            doPlayDrop = false;
        }
        // A routine needs an active page; on an inactive one culling is restored at once.
        if (isActiveAndEnabled)
        {
            cullerRestore = StartCoroutine(MarkCullerDirty());
        }
        else
        {
            RestoreCulling();
        }
    }

    /// <summary>Stops a pending culling restore and turns culling off: a sort moves every tile.</summary>
    public void ClearCulling()
    {
        StopCoroutine(cullerRestore);
        cullerRestore = null;
        rectCuller?.DisableCulling();
    }

    // Two frames let the sorted tiles reach their places before the culler measures them.
    private IEnumerator MarkCullerDirty()
    {
        yield return null;
        yield return null;
        // Cleared before the restore, so OnDisable doesn't take it for unfinished and do it twice.
        cullerRestore = null;
        RestoreCulling();
    }

    // A restore still waiting when the page goes away happens at once, so culling never stays off.
    protected override void OnDisable()
    {
        // Deactivation has stopped the routine by now; the field tells that it had not ended.
        if (cullerRestore is not null)
        {
            ClearCulling();
            RestoreCulling();
        }
        base.OnDisable();
    }

    private void RestoreCulling()
    {
        // Marked dirty first, so that culling doesn't resume with the places from before the sort.
        rectCuller?.MarkDirty();
        rectCuller?.EnableCulling();
        onDeckLayoutChanged?.Invoke();
    }

    private void ResizeScrollView()
    {
        if (scrollRect?.content is not { } content || cardCollectionWidget is null)
        {
            return;
        }
        // A glide or leftover momentum was meant for the old height, so both are stopped before
        // the size changes.
        scrollRect.CancelGlide();
        scrollRect.StopMovement();
        // The collection's band starts below the deck, so its offset already holds the deck's height; below the last
        // row stays room for the card editor opened over it.
        var collectionParent = cardCollectionWidget.transform.parent as RectTransform;
        // With the band 900 below the top and a grid 1400 high, the content becomes 900 + 1400 +
        // 600 = 2900 high.
        var height = Math.Abs(collectionParent?.anchoredPosition.Y ?? 0f)
            + ((RectTransform)cardCollectionWidget.transform).rect.height
            + 600f;
        // Axis 1 is the vertical one; the width stays as it is.
        content.SetSizeWithCurrentAnchors(1, height);
    }

    private void UpdateAverageEnergyCost()
    {
        if (averageEnergyCost is not null)
        {
            averageEnergyCost.text = FormatAverageEnergy(activeDeck);
        }
    }

    private void UpdateCollectionSize()
    {
        if (collectionSize is not null)
        {
            collectionSize.text = FormatCollectionSize(activeDeck, cardCollection);
        }
    }

    /// <summary>Scrolls so that the target has the margin above and below it inside the viewport.</summary>
    private void CenterScrollOnTransform(RectTransform target)
    {
        if (scrollRect?.content is not { } content)
        {
            onScrollCompleted?.Invoke();
            return;
        }
        var area = (RectTransform)scrollRect.transform;
        var r = area.rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 1 the top left. Both are brought into the scroll
        // area's space to compare with its rect.
        var bottom = area.InverseTransformPoint(corners[0]).Y;
        var top = area.InverseTransformPoint(corners[1]).Y;
        // With the area's lower edge at -800 and the target's bottom at -700, g is -700 - 200 +
        // 800 = -100, so the content moves up by 100. This side is checked first and wins if the
        // target fits neither.
        var g = bottom - ScrollMargin - r.yMin;
        if (g < 0f)
        {
            SmoothScroll(content.anchoredPosition + new Vector2(0f, -g));
            return;
        }
        // The mirror case: with the upper edge at 800 and the target's top at 700, u is 100 and
        // the content moves down by 100.
        var u = top + ScrollMargin - r.yMax;
        if (u > 0f)
        {
            SmoothScroll(content.anchoredPosition - new Vector2(0f, u));
            return;
        }
        // The target already has its margins, so completion is reported at once and a waiting
        // listener can go on.
        onScrollCompleted?.Invoke();
    }

    private void SmoothScroll(Vector2 target)
    {
        if (scrollRect?.content is not { } content || scrollRect.viewport is not { } viewport)
        {
            return;
        }
        // A target past either end of the content is never reached (the scroll area clamps), so the scroll would
        // never complete: it stops at the end instead.
        var range = MathF.Max(0f, content.rect.height - viewport.rect.height);
        // Content 2900 high in a viewport of 1600 can scroll by 1300, so a target of 1500 becomes
        // 1300. Content shorter than the viewport has a range of 0 and stays at the top.
        target.Y = Math.Clamp(target.Y, 0f, range);
        // The delegate is made on first use and kept, so repeated scrolls don't allocate a new
        // one.
        scrollRect.GlideTo(target, scrollArrived ??= ScrollArrived);
    }

    private void ScrollArrived() => onScrollCompleted?.Invoke();
}
