/*
 * Turns values pushed in by presenters into texts, bars and banners, and passes card plays and
 * battlefield clicks back out. Awake wires every card in deck to its slot, Open registers the
 * script targets and deals the hand, and Close and OnDestroy release what was registered. Card
 * plays run from a card through OnPlayCard to the onPlayCard handler, whose result decides between
 * an alert and the energy cost text. CardsData and CommandPoints both drive the cards and share
 * the energyfull flag, while selectedSlot ties the raised card to the cost shown on the energy
 * bar. Update runs the timers that hide the short texts.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.UI;
using Halvern.Match;
using Kestrune.Localisation;
using Kestrune.UI.View;

namespace Halvern.UI.Match;

/// <summary>
/// The head-up display of a match: the hand and the next card, the energy bar, the clock and its final count-down,
/// the combat-mode banners, both scores, the danger overlay, the order beacon and the short alerts. Presenters push
/// values in through setters and receive the player's input through two handlers.
/// </summary>
public sealed class MatchWindow : View
{
    /// <summary>
    /// The upper limit for the shown energy and the level at which cards switch to their full
    /// state. HighlightEnergy passes its own 10f, so the two must change together.
    /// </summary>
    public const float cmdPtsMax = 10f;

    public Text? timeField;
    public Text? battleMode;
    public Image? dangerMode;
    public EnergyBar? energyBar;
    /// <summary>
    /// The index in this array is the slot number used by selection, card data and onPlayCard.
    /// Awake wires only the cards present when it runs, and no entry may be null.
    /// </summary>
    public InGameCard[] deck = Array.Empty<InGameCard>();
    public Transform? stack;
    public Text? nextCard;
    public Image? nextCardImage;
    public GameObject? nextCardGroup;
    public GameObject? extraTime;
    public GameObject? blitzMode;
    public GameObject? cardCanvas;
    public GameObject? counter;
    public Text? alert;
    public Text? energyConsumer;
    public PlayableArea? playableArea;
    /// <summary>The template of the attack beacon (inactive).</summary>
    public AttackOrderBeacon? attackBeacon;

    /// <summary>The template of the move beacon (inactive), for ground points and followed units.</summary>
    public AttackOrderBeacon? fleeBeacon;

    /// <summary>Templates of delayed hero orders, held for scripted orders; the window itself shows none.</summary>
    public HeroDelayOrderBeacon? delayAttackBeacon;

    public HeroDelayOrderBeacon? delayMoveBeacon;

    /// <summary>
    /// The last attack or move beacon taken from a pool. It may have left by itself already, which
    /// is why activeBeacon also checks activated.
    /// </summary>
    private AttackOrderBeacon? shownBeacon;
    public Text? playerScore;
    public Text? opponantScore;

    /// <summary>The template of the score stars (inactive).</summary>
    public StarWidget? starTemplate;

    /// <summary>
    /// Works as a pool: finished stars stay in the list inactive and LaunchStar uses them again, so
    /// it grows only to the largest number needed at one time.
    /// </summary>
    private readonly List<StarWidget> stars = new();
    private readonly Action<int> addToPlayer;
    private readonly Action<int> addToOpponent;

    public MatchWindow()
    {
        // The delegates add through the properties, so the score text is rewritten with the value.
        // They are made once and reused for every star.
        addToPlayer = n => PlayerScore += n;
        addToOpponent = n => OpponantScore += n;
    }
    /// <summary>The opponent's name plate.</summary>
    public PlayerInfoWidget? opponentA;

    /// <summary>Played when a hand card is selected; loaded with the interface sounds when not set.</summary>
    public Kestrune.Audio.SoundEvent? selectedSound;

    public const string SoundsPath = "audio/sfx/ui";
    public const string SelectedSoundName = "cardselect";

    private Kestrune.Audio.SoundManager? soundManager;
    /// <summary>
    /// Set while the sounds are loading; it stops a second load from starting and lets OnDestroy
    /// end one that is still running.
    /// </summary>
    private Kestrune.Loading.ILoadingOperation? soundsLoad;
    public GameObject? scoreGroup;
    public GameObject? timerGroup;
    public GameObject? energyTip;

    private readonly StringBuilder builder = new(8);
    private static readonly string[] TwoDigits = Enumerable.Range(0, 60).Select(i => i.ToString("00", CultureInfo.InvariantCulture)).ToArray();
    // Every clock text of a match and its overtime, made once: the clock changes every second without allocating.
    private static readonly string[] ClockTexts = Enumerable.Range(0, 600).Select(i => (i / 60).ToString(CultureInfo.InvariantCulture) + ":" + (i % 60).ToString("00", CultureInfo.InvariantCulture)).ToArray();
    /// <summary>
    /// Texts for 0 to 99; SetScore clamps its index to this range.
    /// </summary>
    private static readonly string[] Numbers = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    /// <summary>
    /// Remembers that the cards were told the energy is full, so SetFull and StopFull go out when
    /// the limit is reached or left and not on every energy update.
    /// </summary>
    private bool energyfull;
    /// <summary>
    /// The slot whose cost the energy bar shows, or -1 when no card is selected.
    /// </summary>
    private int selectedSlot = -1;
    private MatchCardData?[] _cardsData = Array.Empty<MatchCardData?>();
    private string? shownNextCard;
    /// <summary>
    /// Null until the first time is set, so that even a first value of 0 counts as a change and is
    /// written.
    /// </summary>
    private int? lastSecond;
    private EMatchCombatState _state = EMatchCombatState.Normal;
    private int playerScoreValue;
    private int opponantScoreValue;
    private float alertTimer;
    private float consumeTimer;
    private float commandPoints;
    private readonly List<IDisposable> scriptTargets = new();

    public InGameCard.playCardDelegate? onPlayCard { get; set; }

    public Action<Vector2>? onClickBattleField
    {
        // Only forwards to playableArea, so the area must be assigned before a handler is set;
        // without one the value is dropped.
        get => playableArea?.onClick;
        set
        {
            if (playableArea is not null)
            {
                playableArea.onClick = value;
            }
        }
    }

    public int SelectedSlot => selectedSlot;

    public float ShownCommandPoints => commandPoints;

    public EMatchCombatState CombatState => _state;

    public string AlertText => alert is not null && alert.gameObject.activeSelf ? alert.text : string.Empty;

    /// <summary>The beacon on show (at most one); none once it has left by itself.</summary>
    public AttackOrderBeacon? activeBeacon => shownBeacon is { activated: true } ? shownBeacon : null;

    public override string GetScreenName() => "Match";

    public int PlayerScore
    {
        get => playerScoreValue;
        set => SetScore(ref playerScoreValue, playerScore, value);
    }

    public int OpponantScore
    {
        get => opponantScoreValue;
        set => SetScore(ref opponantScoreValue, opponantScore, value);
    }

    private static void SetScore(ref int field, Text? text, int value)
    {
        // The true value is kept even when the text cannot show it: a score of 120 is stored as
        // 120 and displayed as 99.
        field = value;
        if (text is not null)
        {
            text.text = Numbers[Math.Clamp(value, 0, Numbers.Length - 1)];
        }
    }

    /// <summary>The clock: written whenever its whole seconds change, the first time at once.</summary>
    public double MatchTime
    {
        set
        {
            // Truncation goes towards zero, so 0.9 and -0.9 both give second 0, and a new text is
            // written only when the whole second differs.
            var s = (int)Math.Truncate(value);
            if (lastSecond == s)
            {
                return;
            }
            lastSecond = s;
            var seconds = Math.Abs(s % 60);
            if (timeField is not null && s >= 0 && s < ClockTexts.Length)
            {
                timeField.text = ClockTexts[s];
            }
            else if (timeField is not null)
            {
                // Reached for negative times and for ten minutes or more. The sign is written
                // apart and both parts are made positive: -75 gives minute 1 and second 15, so
                // "-1:15", and 725 gives "12:05".
                builder.Clear();
                if (s < 0)
                {
                    builder.Append('-');
                }
                builder.Append(Math.Abs(s / 60));
                builder.Append(':');
                builder.Append(TwoDigits[seconds]);
                timeField.text = builder.ToString();
            }
            // Within a minute of zero on either side, this is met only at 10 and -10; 70 also has
            // seconds equal to 10 but is ruled out by the range.
            if (s is >= -59 and <= 59 && seconds == 10)
            {
                ShowCounter();
            }
        }
    }

    public MatchCardData?[] CardsData
    {
        get => _cardsData;
        set
        {
            // The array is kept, not copied: changing an entry later shows nothing until the
            // property is set again. Null is stored as an empty array, which hides the cards.
            _cardsData = value ?? Array.Empty<MatchCardData?>();
            UpdateCards();
        }
    }

    public MatchPlayerData Opponant
    {
        set => opponentA?.SetPlayerInfos(value);
    }

    public float CommandPoints
    {
        set => UpdateCommandPoints(value);
    }

    public int SelectedCardSlot
    {
        set
        {
            // Any negative value means no selection and drops the selected card, if there is one.
            if (value >= 0)
            {
                SelectCard(value);
            }
            else if (selectedSlot >= 0)
            {
                UnselectCard(selectedSlot);
            }
        }
    }

    public bool ShowDanger
    {
        set
        {
            if (dangerMode is not null)
            {
                dangerMode.enabled = value;
            }
        }
    }

    public EMatchCombatState State
    {
        set
        {
            // The banners follow steps between states, so each branch compares the new value with
            // the old _state, which must be overwritten only afterwards. Setting the same state
            // again shows no banner a second time.
            if (value == EMatchCombatState.Normal)
            {
                blitzMode?.SetActive(false);
                extraTime?.SetActive(false);
            }
            else if (_state == EMatchCombatState.Normal && value == EMatchCombatState.Boost)
            {
                blitzMode?.SetActive(true);
            }
            else if (_state == EMatchCombatState.Boost && value == EMatchCombatState.Overtime)
            {
                extraTime?.SetActive(true);
            }
            _state = value;
            if (battleMode is not null)
            {
                battleMode.text = Kestrune.Localisation.Localisation.GetLocaleEnum(value);
            }
        }
    }

    public bool CardVisibles
    {
        set => cardCanvas?.SetActive(value);
    }

    public bool ShowTimer
    {
        set => timerGroup?.SetActive(value);
    }

    public bool ShowScores
    {
        set => scoreGroup?.SetActive(value);
    }

    protected override void Awake()
    {
        base.Awake();
        allowBackButton = false;
        LoadSelectedSound();
        starTemplate?.gameObject.SetActive(false);
        alert?.gameObject.SetActive(false);
        energyConsumer?.gameObject.SetActive(false);
        for (int i = 0; i < deck.Length; i++)
        {
            // A copy for the closure below: all passes of the loop share i, which would equal
            // deck.Length by the time a card is selected.
            var slot = i;
            deck[i].SlotIndex = i;
            deck[i].onPlayCard = OnPlayCard;
            deck[i].onSelect = selected =>
            {
                if (selected)
                {
                    SelectCard(slot);
                }
                else
                {
                    UnselectCard(slot);
                }
            };
        }
    }

    public override void Update()
    {
        base.Update();
        foreach (var card in deck)
        {
            // Driven from the window so that it also reaches cards whose own object is inactive;
            // UpdateCards leaves a card with a pending retry as it is.
            card.TickRetry(Engine.Timing.Time.deltaTime);
        }
        // The timer counts down only while above zero, so the alert is hidden once, in the frame
        // the timer runs out. The energy text below works the same way.
        if (alertTimer > 0 && (alertTimer -= Engine.Timing.Time.deltaTime) <= 0)
        {
            alert?.gameObject.SetActive(false);
        }
        if (consumeTimer > 0 && (consumeTimer -= Engine.Timing.Time.deltaTime) <= 0)
        {
            energyConsumer?.gameObject.SetActive(false);
        }
    }

    /// <summary>The window lost focus: a card being dragged goes back to the hand.</summary>
    public override void OnLostFocus()
    {
        base.OnLostFocus();
        foreach (var card in deck)
        {
            card.Reset();
        }
    }

    public override void Open(Action? onViewFinished = null)
    {
        // Pairs with ClearScriptTargets in Close, so targets exist only while the window is open.
        RegisterScriptTargets();
        base.Open(onViewFinished);
        DistributeCards();
        energyBar?.HideCost();
    }

    public override void Close()
    {
        ClearScriptTargets();
        base.Close();
    }

    protected override void OnDestroy()
    {
        // Repeats the clean-up of Close for a window destroyed while open; a second call finds an
        // empty list and does nothing.
        ClearScriptTargets();
        soundsLoad?.DisposeOperation();
        soundsLoad = null;
        base.OnDestroy();
    }

    // A scripted run presses "card N" (hand slot N) and "cell ROW COL" (a cell of the arena's placement grid).
    private void RegisterScriptTargets()
    {
        // Drops earlier registrations first, so opening twice without closing does not register
        // the same names again.
        ClearScriptTargets();
        for (int i = 0; i < deck.Length; i++)
        {
            var card = deck[i];
            scriptTargets.Add(Halvern.Windows.Automation.ScriptTargets.Register("card " + i.ToString(CultureInfo.InvariantCulture),
                () => card.isActiveAndEnabled ? RectTransformUtility.ScreenCenter(card.gameObject) : null));
        }
        // The arena's grid is looked up when a target is resolved: the battlefield may not be loaded yet.
        for (int row = 0; row < Rows; row++)
        {
            for (int col = 0; col < Columns; col++)
            {
                // Fresh copies for each cell, because the lambda runs long after both loops have
                // ended.
                var (r, c) = (row, col);
                scriptTargets.Add(Halvern.Windows.Automation.ScriptTargets.Register(
                    "cell " + r.ToString(CultureInfo.InvariantCulture) + " " + c.ToString(CultureInfo.InvariantCulture), () => CellPoint(r, c)));
            }
        }
    }

    /// <summary>
    /// The cells registered as targets, 36 by 18, so 648 in all. A smaller grid is allowed:
    /// CellPoint gives null for a cell outside it.
    /// </summary>
    public const int Rows = 36;
    public const int Columns = 18;

    private static Vector2? CellPoint(int row, int col)
    {
        // Null means the cell has no screen point now: the grid or the camera is not there, or the
        // cell lies beyond the grid's size.
        if (GameObject.FindWithTag(GameGrid.WorldGridTag)?.GetComponent<Kestrune.Grid.SimpleGrid>() is not { } world
            || row >= world.NumRows || col >= world.NumCols || BattlefieldCamera.Find() is not { } camera)
        {
            return null;
        }
        return ToScreen(camera.WorldToScreenPoint(world.GetPosition(row, col)));
    }

    private static Vector2 ToScreen(Vector3 point) => new(point.X, point.Y);

    private void ClearScriptTargets()
    {
        foreach (var target in scriptTargets)
        {
            target.Dispose();
        }
        scriptTargets.Clear();
    }

    public void ShowEnergyTip() => energyTip?.SetActive(true);

    public void HideEnergyTip() => energyTip?.SetActive(false);

    public void HighlightEnergy(bool on)
    {
        if (on)
        {
            energyBar?.ShowCost(10f);
        }
        else
        {
            energyBar?.HideCost();
        }
    }

    public void ShowCounter() => counter?.SetActive(true);

    public void ShowBlitzTime() => blitzMode?.SetActive(true);

    public void ShowExtraTime() => extraTime?.SetActive(true);

    public void SetDefaultPlayableArea() => playableArea?.grid?.AlignGridWith(playableArea.grid.Worldgrid);

    /// <summary>Lays the placement grid over one area only (the first battle opens the field area by area).</summary>
    public void SetPlayableArea(Kestrune.Grid.SimpleGridArea? area)
    {
        // Null restores the whole world grid.
        if (area is null)
        {
            SetDefaultPlayableArea();
            return;
        }
        playableArea?.grid?.AlignGridWith(area);
    }

    private void LoadSelectedSound()
    {
        if (selectedSound is not null || soundsLoad is not null || Halvern.Content.ContentInstancier.loader is null)
        {
            return;
        }
        soundsLoad = Halvern.Content.ContentInstancier.GetSoundEvents(SoundsPath, events =>
        {
            soundsLoad = null;
            // The load can finish after the window is gone, hence the check. A sound assigned in
            // the meantime is kept, and a missing name leaves the field null.
            if (events is not null && IsAlive(this))
            {
                selectedSound ??= events.GetValueOrDefault(SelectedSoundName);
            }
        });
    }

    /// <summary>
    /// The unsigned index covers negative slots as well: -1 cast to uint is 4294967295, which is
    /// past any deck, so the result is null.
    /// </summary>
    public InGameCard? GetCardSlot(uint index) => index < deck.Length ? deck[index] : null;

    public void DistributeCards() => StartCoroutine(Deal());

    private System.Collections.IEnumerator Deal()
    {
        if (stack is null)
        {
            yield break;
        }
        // All cards go to the stack before the first one is dealt; with a single loop the later
        // cards would wait at their old places. With four cards the last one leaves after 0.6
        // seconds.
        foreach (var card in deck)
        {
            card.transform.position = stack.position;
        }
        foreach (var card in deck)
        {
            card.PlaceInDeck(stack);
            yield return new Engine.Routines.WaitForSeconds(0.2f);
        }
    }

    private SpawnCardResult OnPlayCard(int slot, Vector2 point, out float delay)
    {
        delay = 0;
        // Without a handler no card can be played, so the card gets a refusal and a delay of 0.
        if (onPlayCard is null)
        {
            return SpawnCardResult.invalidSlot;
        }
        var result = onPlayCard(slot, point, out delay);
        if (result == SpawnCardResult.notEnoughEnergy)
        {
            ShowAlert("match_notenoughenergy", point);
        }
        else if (result == SpawnCardResult.success && slot < _cardsData.Length && _cardsData[slot] is { } card)
        {
            ConsumeEnergyAt(card.commandPoints, point);
        }
        return result;
    }

    public void ShowNotEnoughtAt(Vector2 screen) => ShowAlert("match_notenoughenergy", screen);

    public void ShowInvalidTargetAt(Vector2 screen) => ShowAlert("match_invalidtarget", screen);

    private void ShowAlert(string id, Vector2 screen)
    {
        if (alert is null)
        {
            return;
        }
        // Switched off and on again even if an earlier alert is still up. The new text replaces
        // the old one and its 1.5 seconds start afresh.
        alert.gameObject.SetActive(false);
        alert.text = Localisation.GetLocaleText("gui", id, "text");
        alert.gameObject.SetActive(true);
        alert.transform.SetAsLastSibling();
        Place(alert.transform, screen);
        alertTimer = 1.5f;
    }

    public void ConsumeEnergyAt(int points, Vector2 screen)
    {
        if (energyConsumer is null)
        {
            return;
        }
        // Shown negated, as energy taken away: a cost of 3 is formatted from -3.
        energyConsumer.text = (-points).ToString("N0", Engine.Text.DisplayNumbers.Format);
        energyConsumer.gameObject.SetActive(true);
        energyConsumer.transform.SetAsLastSibling();
        Place(energyConsumer.transform, screen);
        consumeTimer = 1f;
    }

    private void Place(Transform element, Vector2 screen)
    {
        // Converts the screen point to the plane of this window's rectangle. If there is no such
        // point, the element keeps its last position.
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle((RectTransform)transform, screen, Camera, out var world))
        {
            element.position = world;
        }
    }

    /// <summary>A star flies from <paramref name="screen"/> to the player's score and adds 1 to it on arrival.</summary>
    public void ScorePlayerFrom(Vector2 screen) => LaunchStar(screen, playerScore, addToPlayer);

    /// <summary>A star flies from <paramref name="screen"/> to the opponent's score and adds 1 to it on arrival.</summary>
    public void ScoreEnemyFrom(Vector2 screen) => LaunchStar(screen, opponantScore, addToOpponent);

    /// <summary>The stars now flying.</summary>
    public int FlyingStars
    {
        get
        {
            int n = 0;
            foreach (var star in stars)
            {
                n += star.Flying ? 1 : 0;
            }
            return n;
        }
    }

    private void LaunchStar(Vector2 screen, Text? counter, Action<int> add)
    {
        if (starTemplate is null || counter is null)
        {
            // With no star to fly or no text to fly to, the point is counted at once, so the score
            // is right without the animation.
            add(1);
            return;
        }
        StarWidget? star = null;
        foreach (var candidate in stars)
        {
            // A star is free when its object is inactive; one that is still active is left alone,
            // even if it is no longer Flying.
            if (!candidate.gameObject.activeSelf)
            {
                star = candidate;
                break;
            }
        }
        if (star is null)
        {
            star = EngineObject.Instantiate(starTemplate.gameObject, transform).GetComponent<StarWidget>()!;
            stars.Add(star);
        }
        star.transform.SetAsLastSibling();
        Place(star.transform, screen);
        star.Launch(counter.transform, add);
    }

    /// <summary>The beacon on show goes back to its pool at once.</summary>
    public void ClearBeacon()
    {
        var beacon = shownBeacon;
        // The field is cleared before the beacon is returned, so the window no longer refers to a
        // pooled object that may be handed out again. The beacon may also have been destroyed,
        // which the check below covers.
        shownBeacon = null;
        if (beacon is not null && EngineObject.IsAlive(beacon))
        {
            beacon.PutInPool();
        }
    }

    public void ShowHeroAttack(MatchEntity target, MatchEntity? hero)
    {
        // The old beacon must go first: TakeBeacon overwrites shownBeacon, and the earlier one
        // could then no longer be returned from here.
        ClearBeacon();
        if (TakeBeacon(attackBeacon) is { } beacon)
        {
            beacon.SetEntity(target, attack: true);
            beacon.SetHero(hero);
        }
    }

    public void ShowHeroMove(Vector3 point)
    {
        ClearBeacon();
        TakeBeacon(fleeBeacon)?.SetPosition(point);
    }

    public void ShowHeroMove(MatchEntity target, MatchEntity? hero)
    {
        ClearBeacon();
        if (TakeBeacon(fleeBeacon) is { } beacon)
        {
            beacon.SetEntity(target, attack: false);
            beacon.SetHero(hero);
        }
    }

    /// <summary>A beacon from the template's pool, laid where the template lies among the window's layers.</summary>
    public T? TakeBeacon<T>(T? template)
        where T : OrderBeacon
    {
        if (template is null)
        {
            return null;
        }
        // The pool is found through the template's game object, so each template has its own
        // beacons.
        var beacon = Kestrune.Pool.SimplePoolManager.GetObjectFromPool<T>(template.gameObject);
        if (beacon is null)
        {
            return null;
        }
        var parent = template.transform.parent ?? transform;
        // A pooled beacon may hang elsewhere and keep another scale, so parent, scale and order
        // are set on every use. The index after the template puts it directly in front of the
        // template.
        beacon.transform.SetParent(parent, false);
        beacon.transform.localScale = Vector3.One;
        beacon.transform.SetSiblingIndex(template.transform.GetSiblingIndex() + 1);
        // Only attack and move beacons are tracked. A beacon of another type is left to the
        // caller, and ClearBeacon does not touch it.
        if (beacon is AttackOrderBeacon shown)
        {
            shownBeacon = shown;
        }
        return beacon;
    }

    public void SelectCard(int slot)
    {
        // Lowers the card selected before. With selectedSlot at -1 the cast gives an index past
        // the deck, so nothing is found.
        if (slot != selectedSlot && GetCardSlot((uint)selectedSlot) is { } previous && selectedSlot >= 0)
        {
            previous.Selected = false;
        }
        if (slot >= 0 && GetCardSlot((uint)slot) is { } card)
        {
            card.Selected = true;
            // The slot is recorded and its cost shown only when it holds card data.
            if (slot < _cardsData.Length && _cardsData[slot] is { } data)
            {
                selectedSlot = slot;
                energyBar?.ShowCost(data.commandPoints);
            }
        }
        if (selectedSound is not null)
        {
            // Looked up once there is a sound to play: the scene's sound manager may come after the window.
            soundManager ??= Kestrune.Audio.SoundManager.Instance;
            soundManager?.PlayEvent(selectedSound);
        }
    }

    public void UnselectCard(int slot)
    {
        // Ignores a late message from a card that has already been replaced by another selection;
        // otherwise it would hide the new card's cost.
        if (slot != selectedSlot)
        {
            return;
        }
        // Cleared before the card is lowered, so if that calls back here through onSelect, the
        // check above ends the second call.
        selectedSlot = -1;
        energyBar?.HideCost();
        if (GetCardSlot((uint)slot) is { } card)
        {
            card.Selected = false;
        }
    }

    private void UpdateCards()
    {
        // True for an empty array as well, so no data and only empty slots both hide the whole
        // hand.
        if (_cardsData.All(c => c is null))
        {
            cardCanvas?.SetActive(false);
            return;
        }
        cardCanvas?.SetActive(true);
        for (int i = 0; i < deck.Length; i++)
        {
            var card = deck[i];
            card.SetCardData(i < _cardsData.Length ? _cardsData[i] : null);
            // UpdateCommandPoints calls SetFull only when the limit is reached, so a card dealt
            // while the energy is already full has to be told here.
            if (energyfull)
            {
                card.SetFull();
            }
            // A card with a pending retry is not switched on here; its active state stays as it
            // is.
            if (!card.RetryPending)
            {
                card.gameObject.SetActive(true);
            }
        }
        // Entries 0 to 3 are the hand and entry 4 is the card to come, so an array of four or
        // fewer has no next card and hides the group.
        var next = _cardsData.Length > 4 ? _cardsData[4] : null;
        nextCardGroup?.SetActive(next is not null);
        // The name and picture are looked up only when the asset id changes, not on each update of
        // the hand.
        if (next is not null && nextCard is not null && next.assetId != shownNextCard)
        {
            shownNextCard = next.assetId;
            nextCard.text = Localisation.GetLocaleText("item", next.assetId + "_name", "text");
            if (nextCardImage is not null)
            {
                nextCardImage.sprite = InGameCard.PictureOf(next.staticId);
                nextCardImage.enabled = nextCardImage.sprite is not null;
            }
        }
    }

    private void UpdateCommandPoints(float value)
    {
        // Everything below works with the clamped value: 12 is treated as 10 and -1 as 0.
        value = Math.Clamp(value, 0f, cmdPtsMax);
        commandPoints = value;
        if (energyBar is not null)
        {
            energyBar.SetEnergy(value);
        }
        foreach (var card in deck)
        {
            if (card.isActiveAndEnabled)
            {
                card.UpdateState(value);
            }
        }
        // At 9.9, 10, 10, 9 the cards get SetFull at the first 10, nothing at the second and
        // StopFull at 9. Inactive cards are skipped here.
        if (value >= cmdPtsMax && !energyfull)
        {
            energyfull = true;
            foreach (var card in deck)
            {
                if (card.isActiveAndEnabled)
                {
                    card.SetFull();
                }
            }
        }
        else if (value < cmdPtsMax && energyfull)
        {
            energyfull = false;
            foreach (var card in deck)
            {
                if (card.isActiveAndEnabled)
                {
                    card.StopFull();
                }
            }
        }
    }
}
