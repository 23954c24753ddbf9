/*
 * Runs the offline first battle from the scene's values. Update waits for the view manager, calls
 * Begin once to request windows, deal the hand and build the match and the lessons, and then holds
 * the battle until the view requests have finished. After that each frame advances the lesson
 * machine, the match, the energy and the hero, in that order. The lessons reach back through this
 * object for the match, the windows, the speed and control, while taps and played cards come in
 * from the match window and hand. Windows may stay null after a failed load, so they are checked
 * at use.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Halvern.Content;
using Halvern.Manager;
using Halvern.Match;
using Halvern.StaticData;
using Halvern.StaticData.Data;
using Halvern.Tutorial.States;
using Halvern.UI.FTUE;
using Halvern.UI.Match;
using Kestrune.Grid;
using Kestrune.Loading;
using Kestrune.Runner;
using Kestrune.UI.View;
using Nexor.Stavex;
using StaticRegistry = Halvern.StaticData.StaticData;

namespace Halvern.Tutorial;

/// <summary>
/// The offline first battle: it owns the local match and the scripted lessons, regenerates energy, deals the hand
/// from a fixed deck, plays cards into the match, turns taps into hero orders and heals the hero when it runs low.
/// Disabled, its per-frame work pauses.
/// </summary>
public partial class TutorialManager : Behaviour, IUpdate
{
    /// <summary>
    /// The static id of the player's own unit that a tap walks the hero to, where other own units
    /// are ignored by taps.
    /// </summary>
    public const ulong HealingPoint = 806;
    /// <summary>
    /// The static id of the unit HealRoutine places beside the hero and removes when he has
    /// recovered.
    /// </summary>
    public const ulong HealUnit = 129;
    /// <summary>
    /// Given to the match when it is created, so each battle starts from the same seed.
    /// </summary>
    public const int MatchSeed = 1_000_003;

    /// <summary>The name scripted runs play the battle by ("autoplay first-battle FRAMES").</summary>
    public const string AutoplayName = "first-battle";

    /// <summary>Plays the battle up to the move lesson's finger, so a script can take its picture.</summary>
    public const string AutoplayToMoveName = "first-battle-to-move";

    /// <summary>Plays the battle up to the card lesson's drop hint.</summary>
    public const string AutoplayToCardsName = "first-battle-to-cards";

    /// <summary>How much faster than real time a scripted run plays the battle.</summary>
    public const float AutoplayPace = 4f;

    public Action<TutorialState>? onStateChange;

    // Scene values.
    public TutorialSpawnUnit? heroSpawn;
    public TutorialSpawnUnit? enemySpawn;
    /// <summary>
    /// Visited in array order by MoveState; Begin hides them so that only the target in turn is
    /// visible.
    /// </summary>
    public MoveTarget[] moveTargets = Array.Empty<MoveTarget>();
    public TutorialSpawnUnit[] spawnPositions = Array.Empty<TutorialSpawnUnit>();
    public TutorialSpawnUnit[] towers = Array.Empty<TutorialSpawnUnit>();
    public TutorialSpawnUnit? healSpawn;
    /// <summary>
    /// Static ids of cards, in dealing order; ids without card data are dropped by DealHand.
    /// </summary>
    public int[] playerDeck = Array.Empty<int>();
    public Transform? enemyHeroMoveTarget;
    public TutorialSpawnUnit[] enemyReinforcement = Array.Empty<TutorialSpawnUnit>();
    /// <summary>
    /// Looked up by the class name of the lesson, so renaming a lesson class also means changing
    /// stateName in the scene.
    /// </summary>
    public StateConfiguration[] stateConfigurations = Array.Empty<StateConfiguration>();
    public string victoryChestAssetId = "chest04";
    /// <summary>
    /// Energy gained per second of match time, so a slowed battle also fills it more slowly.
    /// </summary>
    public float commandPtsPerSec = 1f;
    /// <summary>Formations by unit count - 1, each offset in multiples of the unit's collision volume.</summary>
    public Vector2[][] formations = Array.Empty<Vector2[]>();

    private SVStateMachine<TutorialManager>? machine;
    private MatchEntity? heroEntity;
    private MatchEntity? enemyHeroEntity;
    private IViewManager? viewManager;
    private FtueMatchView? ftueMatchView;
    private FtueDialogs? dialogView;
    private MatchWindow? matchWindow;
    private MatchResultWindow? matchResultWindow;
    private MatchChatWindow? chatWindow;
    private MatchUnitsView? unitsView;
    private Windows.AssetMap? heroMap;
    /// <summary>
    /// One entry per window type in RequestWindows; the length of this array and of
    /// viewRequestCounted must match the number of types there.
    /// </summary>
    private readonly ILoadingOperation<IView?>?[] viewRequests = new ILoadingOperation<IView?>?[6];
    /// <summary>
    /// Marks the requests already taken off windowRequest, so a finished one is not subtracted
    /// again on the next frame.
    /// </summary>
    private readonly bool[] viewRequestCounted = new bool[6];
    private ILoadingOperation? heroMapRequest;
    private bool _controlEnabled = true;
    private FakeMatch? match;
    /// <summary>
    /// Minus 1 until the windows are requested, then the number of view requests still open; 0 lets
    /// the battle run.
    /// </summary>
    private int windowRequest = -1;
    private int layerMask;
    private bool heroMoving;
    private bool healing;
    private Vector2 heroDst;
    private readonly List<MatchCardData> cards = new();
    /// <summary>
    /// Slots 0 to 3 are what NextDeckCard treats as the hand, and slot 4 is the card that moves up
    /// when one is played.
    /// </summary>
    private readonly MatchCardData?[] activeCards = new MatchCardData?[5];
    private float commandPoints;
    /// <summary>
    /// Set when the hand changes and cleared once the match window has received it, so a hand dealt
    /// before that window loads is not lost.
    /// </summary>
    private bool refreshDeck;
    /// <summary>
    /// Zero until a lesson's configuration or another caller sets it, and at zero neither lessons,
    /// match nor energy advance.
    /// </summary>
    private float matchSpeed;
    /// <summary>
    /// Screen rectangle in which battlefield taps count, in the same coordinates as the camera's
    /// screen points.
    /// </summary>
    private Rect playableArea;
    private bool started;
    /// <summary>
    /// Set only when the match window has been subscribed to, which tells OnDestroy whether there
    /// is a handler to remove.
    /// </summary>
    private Action<Vector2>? onClick;
    private readonly Action<Vector2, float> onAreaDamage;
    private readonly Action<MatchEntity> onRemoved;
    private IDisposable? autoplayRegistration;
    private IDisposable? autoplayToMoveRegistration;
    private IDisposable? autoplayToCardsRegistration;
    private FirstBattleAutoplay? autoplay;

    public TutorialManager()
    {
        // The handlers read unitsView when they are called, so events raised before that view has
        // loaded are simply dropped.
        onAreaDamage = (p, radius) => unitsView?.ShowAreaDamage(new Vector3(p.X, 0f, p.Y), radius);
        onRemoved = entity => unitsView?.RemoveUnit(entity);
    }

    public MatchEntity? Hero => heroEntity;
    public MatchEntity? EnemyHero => enemyHeroEntity;
    public FakeMatch? Match => match;
    public FtueMatchView? FtueMatchView => ftueMatchView;
    public FtueDialogs? DialogView => dialogView;
    public MatchWindow? MatchWindow => matchWindow;
    public MatchResultWindow? MatchResultWindow => matchResultWindow;
    public MatchChatWindow? ChatWindow => chatWindow;
    public MatchUnitsView? UnitsView => unitsView;
    public Windows.AssetMap? HeroMap => heroMap;
    public IViewManager? ViewManager => viewManager;
    public IReadOnlyList<MatchCardData?> ActiveCards => activeCards;
    public IReadOnlyList<MatchCardData> Cards => cards;
    public bool HeroMoving => heroMoving;
    public bool Healing => healing;
    public Vector2 HeroDestination => heroDst;
    public Rect PlayableArea => playableArea;
    public int HealRoutinesStarted { get; private set; }
    /// <summary>
    /// Failed requests count as finished too, so ready does not promise that each window exists.
    /// </summary>
    public bool IsReady => windowRequest == 0;

    /// <summary>A factor on the frame time of the whole battle (lessons, match, energy, heal waits); 1 for players.</summary>
    public float Pace { get; set; } = 1f;

    private float FrameDelta => Engine.Timing.Time.deltaTime * Pace;

    public float CommandPoints
    {
        get => commandPoints;
        // Energy stays between 0 and 10: at 9.8 a gain of 0.5 gives 10, and the rest is lost.
        set => commandPoints = Math.Clamp(value, 0f, 10f);
    }

    public float MatchSpeed
    {
        get => matchSpeed;
        set => matchSpeed = value;
    }

    /// <summary>
    /// Null before the machine is built, or while its state is not a tutorial lesson.
    /// </summary>
    public TutorialState? CurrentState => machine?.currentState as TutorialState;

    public bool ControlEnabled
    {
        get => _controlEnabled;
        set
        {
            // Setting the same value again does nothing, so lessons can set control freely without
            // replaying the cinematic change. Control starts open, so the first opening by a
            // lesson has no effect unless something closed it before.
            if (_controlEnabled == value)
            {
                return;
            }
            _controlEnabled = value;
            if (value)
            {
                ftueMatchView?.QuitCinematic();
            }
            else
            {
                ftueMatchView?.EnterCinematic();
            }
        }
    }

    /// <summary>Hands the battle its window manager; the start waits for it.</summary>
    public virtual void Setup(IViewManager manager)
    {
        viewManager = manager ?? throw new ArgumentNullException(nameof(manager));
    }

    protected override void Awake()
    {
        // The first battle runs before any login: its data come from the data files unless already read.
        if (StaticRegistry.EntityCount == 0)
        {
            StaticRegistry.InitFromFile(2);
        }
        // Limits the ground raycasts for taps and card drops to the level's geometry.
        layerMask = LayerMask.GetMask("Level");
        ClearPlayArea();
    }

    /// <summary>
    /// Per-frame order matters: nothing runs before the view manager is there and the view requests
    /// are done, and the frame that counts the last request goes straight on into the battle.
    /// </summary>
    public void Update()
    {
        if (!started)
        {
            if (viewManager is null)
            {
                return;
            }
            Begin();
        }
        if (windowRequest > 0)
        {
            CountFinishedRequests();
        }
        if (windowRequest != 0)
        {
            return;
        }
        var dt = FrameDelta;
        // Lessons go before the match, so orders they give are in place when the match advances.
        // With a frame of 0.02 s, Pace 4 and match speed 0.2, both receive 0.016 s.
        machine!.update(dt * matchSpeed);
        match!.Update(dt * matchSpeed);
        // Goes through the property for its upper limit of 10.
        CommandPoints = commandPoints + commandPtsPerSec * dt * matchSpeed;
        if (matchWindow is not null)
        {
            matchWindow.CommandPoints = commandPoints;
            if (refreshDeck)
            {
                matchWindow.CardsData = activeCards;
                refreshDeck = false;
            }
        }
        UpdateHero();
    }

    /// <summary>
    /// Runs once, on the first update with a view manager. The match is created before the machine
    /// because the lessons work on it, and the move targets are hidden before any lesson can show
    /// one.
    /// </summary>
    private void Begin()
    {
        started = true;
        RequestWindows();
        DealHand();
        foreach (var target in moveTargets)
        {
            target.gameObject.SetActive(false);
        }
        CreateMatch();
        BuildMachine();
        autoplayRegistration = Windows.Automation.ScriptAutoplay.Register(AutoplayName, PlayScripted);
        // The wanted moment is tested before the step, so the run ends there without playing one
        // step further.
        autoplayToMoveRegistration = Windows.Automation.ScriptAutoplay.Register(AutoplayToMoveName,
            bot => (CurrentState is MoveState && ftueMatchView is { IsPointing: true, IsShowingText: true }) || PlayScriptedOn(bot));
        autoplayToCardsRegistration = Windows.Automation.ScriptAutoplay.Register(AutoplayToCardsName,
            bot => (CurrentState is Cards && ftueMatchView is { IsShowingDropCard: true }) || PlayScriptedOn(bot));
    }

    // Plays on; false, so a partial run stops only at its own moment.
    private bool PlayScriptedOn(global::BotInputModule bot)
    {
        PlayScripted(bot);
        return false;
    }

    private bool PlayScripted(global::BotInputModule bot)
    {
        Pace = AutoplayPace;
        // The player object is shared by the three autoplay names, so a second run continues with
        // the one first made and the bot it was given.
        autoplay ??= NewAutoplay(bot);
        return autoplay.Step();
    }

    // Apart from PlayScripted: the lambdas capture the bot, and a capture allocates its closure on every call of the
    // method that holds it, made or not.
    private FirstBattleAutoplay NewAutoplay(global::BotInputModule bot) =>
        new(this, bot.PressAt, (from, to) => bot.DragDrop(new Vector3(from, 0f), new Vector3(to, 0f)), () => bot.ActiveDrags > 0);

    /// <summary>
    /// Starts the six view requests and the hero picture map. The map is not part of windowRequest,
    /// so the battle may begin without it, and users of HeroMap must accept null.
    /// </summary>
    private void RequestWindows()
    {
        var types = new[] { typeof(FtueMatchView), typeof(FtueDialogs), typeof(MatchWindow), typeof(MatchChatWindow), typeof(MatchUnitsView), typeof(MatchResultWindow) };
        for (int i = 0; i < types.Length; i++)
        {
            var request = viewManager!.RequestView(types[i]);
            viewRequests[i] = request;
            CoroutineHolder.ExecuteOperation(request);
        }
        heroMapRequest = ContentInstancier.GetAssetMap("heroes", map => heroMap = map as Windows.AssetMap);
        windowRequest = types.Length;
    }

    /// <summary>
    /// Takes each finished request off windowRequest exactly once and keeps its window. A failed
    /// request is also counted, leaving its field null, so that one missing window does not hold
    /// the battle for good.
    /// </summary>
    private void CountFinishedRequests()
    {
        for (int i = 0; i < viewRequests.Length; i++)
        {
            if (viewRequestCounted[i] || viewRequests[i] is not { Done: true } request)
            {
                continue;
            }
            viewRequestCounted[i] = true;
            windowRequest--;
            if (request.IsFaulted)
            {
                continue;
            }
            // Matched by the type of the result, so the order of the requests does not matter
            // here.
            switch (request.Result)
            {
                case FtueMatchView v: ftueMatchView = v; break;
                case FtueDialogs v: dialogView = v; break;
                case MatchWindow v:
                    matchWindow = v;
                    v.State = EMatchCombatState.Normal;
                    onClick = OnClickBattleField;
                    v.onClickBattleField += onClick;
                    break;
                case MatchChatWindow v: chatWindow = v; break;
                case MatchUnitsView v: unitsView = v; break;
                case MatchResultWindow v: matchResultWindow = v; break;
            }
        }
        // Either window may arrive first, so the link is renewed on each count; the last count
        // sees whatever has loaded.
        if (ftueMatchView is not null)
        {
            ftueMatchView.fingerAbove = chatWindow;
        }
    }

    /// <summary>The hand from the deck: slot i takes deck card i, wrapping round a short deck.</summary>
    public void DealHand()
    {
        cards.Clear();
        foreach (var id in playerDeck)
        {
            if (BuildCard((ulong)id) is { } card)
            {
                cards.Add(card);
            }
        }
        for (int slot = 0; slot < activeCards.Length; slot++)
        {
            // With three usable cards the five slots get cards 0, 1, 2, 0, 1; with none they are
            // all null.
            activeCards[slot] = cards.Count == 0 ? null : cards[slot % cards.Count];
        }
        refreshDeck = true;
    }

    /// <summary>
    /// Gathers a card's display and targeting data from the static components; null if the id has
    /// no card component.
    /// </summary>
    public static MatchCardData? BuildCard(ulong id)
    {
        if (StaticRegistry.GetEntityComponent<GCard>(id) is not { } card)
        {
            return null;
        }
        var obj = StaticRegistry.GetEntityComponent<GMatchObj>(card.matchObj);
        // A card with a match object takes that object's main skill, and one without takes its own
        // match effect.
        var skillId = obj?.skillSlotMain ?? card.matchEffect;
        // The area skill's radius comes first, then the object's view distance, then 0.
        var radius = StaticRegistry.GetEntityComponent<GMatchAreaSkill>(skillId)?.radii ?? obj?.viewDistance ?? 0f;
        return new MatchCardData
        {
            assetId = StaticRegistry.GetEntityComponent<GItem>(id)?.assetId ?? string.Empty,
            staticId = id,
            commandPoints = card.commandPoints,
            level = 0,
            rarity = (uint)card.rarity,
            effectMode = 0,
            colVolume = obj?.collVolume ?? 0f,
            effectRadius = radius,
            cardTargetType = card.GetCardTargetType(),
            targets = card.GetTargetsType().ToArray(),
        };
    }

    /// <summary>
    /// Creates both heroes, placed and facing opposite ways, and records their object ids with
    /// their players. They are not shown here: SpawnState shows the hero, and SpawnEnemyHero shows
    /// and spawns the enemy.
    /// </summary>
    private void CreateMatch()
    {
        match = new FakeMatch(MatchSeed);
        if (heroSpawn is not null && match.CreateEntity((ulong)heroSpawn.id) is { } hero)
        {
            hero.SetTransform(Ground(heroSpawn.transform), new Vector2(0, -1));
            hero.preventDie = true;
            MatchGame.Instance()!.GetHumanPlayer()!.data.titanId = hero.data!.objectId;
            heroEntity = hero;
        }
        if (enemySpawn is not null && match.CreateEntity((ulong)enemySpawn.id, enemy: true) is { } enemy)
        {
            enemy.SetTransform(Ground(enemySpawn.transform), new Vector2(0, 1));
            MatchGame.Instance()!.GetEnemyPlayer()!.data.titanId = enemy.data!.objectId;
            enemyHeroEntity = enemy;
        }
        match.onAreaDamage += onAreaDamage;
        match.onEntityRemoved += onRemoved;
    }

    /// <summary>
    /// Registers the lessons with this object as their context. A lesson names its successor by
    /// type in NextState, as Towers does with Heal, so a new lesson needs both an entry here and a
    /// predecessor that leads to it.
    /// </summary>
    private void BuildMachine()
    {
        machine = new SVStateMachine<TutorialManager>(this, new DefaultState());
        machine.addState(new IntroState());
        machine.addState(new SpawnState());
        machine.addState(new HeroIntro());
        machine.addState(new MoveState());
        machine.addState(new AttackState());
        machine.addState(new AllKilled());
        machine.addState(new EnemyHero());
        machine.addState(new Towers());
        machine.addState(new Heal());
        machine.addState(new SpawnEnemyHero());
        machine.addState(new SpawnEnemyReinforcement());
        machine.addState(new AskReinforcement());
        machine.addState(new Cards());
        machine.addState(new AttackEnemyHero());
        machine.addState(new Victory());
        machine.onStateChanged += () => onStateChange?.Invoke(CurrentState!);
    }

    /// <summary>Moves the lesson machine on to the state of type <typeparamref name="T"/>.</summary>
    public void ChangeState<T>()
        where T : TutorialState => machine?.changeState<T>();

    /// <summary>
    /// The match works on a flat plane: world X and Z become its X and Y, and height is dropped.
    /// </summary>
    private static Vector2 Ground(Transform marker) => new(marker.position.X, marker.position.Z);

    /// <summary>
    /// Ends a walk on arrival, or makes an idle hero fight whatever is in reach, and starts the
    /// healing when health is low. While he walks he picks no target, so the player's order is not
    /// interrupted.
    /// </summary>
    private void UpdateHero()
    {
        if (heroEntity is not { } hero || match is null)
        {
            return;
        }
        if (heroMoving)
        {
            // A squared distance, so arrival is within about 0.32 units.
            if (Vector2.DistanceSquared(hero.pos, heroDst) < 0.1f)
            {
                heroMoving = false;
                matchWindow?.ClearBeacon();
            }
        }
        else if (!match.IsAttacking(hero) && match.GetClosestTarget(hero) is { } target
            && Vector2.Distance(target.pos, hero.pos) < (hero.attr?.maxSkillRange ?? 0f) + (target.data?.viewVolume ?? 0f))
        {
            var towards = target.pos - hero.pos;
            // Normalising a zero vector gives NaN, so a hero standing exactly on his target keeps
            // his direction.
            hero.SetTransform(hero.pos, towards == Vector2.Zero ? hero.dir : Vector2.Normalize(towards));
            match.Attack(hero, target, 0);
        }
        // Starts at a fifth of full health or less, such as 200 of 1000. The healing flag keeps a
        // second routine from starting, and the maxhealth test rules out division by zero.
        if (!healing && hero.attr is { maxhealth: > 0 } attr && (double)((float)attr.health / attr.maxhealth) <= 0.2)
        {
            StartCoroutine(HealRoutine());
        }
    }

    /// <summary>
    /// Returns the first entry whose name equals the lesson's class name. With null, the lesson's
    /// begin leaves speed, playable area and fog as the previous lesson set them.
    /// </summary>
    public StateConfiguration? GetStateConfiguration(TutorialState state)
    {
        var name = state.GetType().Name;
        foreach (var configuration in stateConfigurations)
        {
            if (configuration.stateName == name)
            {
                return configuration;
            }
        }
        return null;
    }

    public void SetPlayableArea(SimpleGridArea? area)
    {
        // The window gets the area even when it is null, so its own display follows the change.
        MatchWindow?.SetPlayableArea(area);
        if (area is null)
        {
            ClearPlayArea();
            return;
        }
        if (Camera.main is not { } camera)
        {
            // Without a camera the area cannot be projected, and the previous rectangle stays in
            // force.
            return;
        }
        var a = camera.WorldToScreenPoint(area.transform.TransformPoint(area.Min));
        var b = camera.WorldToScreenPoint(area.transform.TransformPoint(area.Max));
        // The projected corners may come out in any order, so they are sorted: (600, 200) and
        // (100, 500) give a rectangle from (100, 200) to (600, 500). It is computed once here and
        // does not follow later camera movement.
        playableArea = Rect.MinMaxRect(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
    }

    public void ClearPlayArea() => playableArea = new Rect(0, 0, Screen.width, Screen.height);

    public void SetFog(Vector3 world)
    {
        if (ftueMatchView is not null && Camera.main is { } camera)
        {
            // The fog target is a fraction of the screen height measured from the top: a point at
            // 700 on a screen 1000 high gives 0.3.
            ftueMatchView.FogTarget = (Screen.height - camera.WorldToScreenPoint(world).Y) / Screen.height;
        }
    }

    public void ClearFog()
    {
        if (ftueMatchView is not null)
        {
            ftueMatchView.FogTarget = 0f;
        }
    }

    /// <summary>Plays hand slot <paramref name="slot"/> at the screen point; the answer tells the hand what happened.</summary>
    public SpawnCardResult OnPlayCard(int slot, Vector2 pos, out float delay)
    {
        delay = 0f;
        // The unsigned cast turns a negative slot into a huge number, so one comparison refuses
        // both ends of the range.
        if ((uint)slot >= activeCards.Length || activeCards[slot] is not { } card || formations.Length == 0 || match is null)
        {
            return SpawnCardResult.invalidSlot;
        }
        if (commandPoints < card.commandPoints)
        {
            // The missing energy plus a small margin: a card of 4 with 2.5 in hand gives 1.6.
            delay = card.commandPoints - commandPoints + 0.1f;
            return SpawnCardResult.soonEnoughEnergy;
        }
        var ground = Vector2.Zero;
        if (BattlefieldCamera.Find() is { } camera
            && Physics.Raycast(camera.ScreenPointToRay(new Vector3(pos, 0f)), out var hit, 100f, layerMask)
            && hit.collider?.gameObject?.CompareTag("GroundPlane") == true)
        {
            ground = new Vector2(hit.point.X, hit.point.Z);
        }
        // The object count picks the formation, so it must lie between 1 and the number of
        // formations, and that formation must hold a place. This is settled before anything
        // spawns, so a refused card costs no energy and stays in the hand.
        if (StaticRegistry.GetEntityComponent<GCard>(card.staticId) is not { } gCard
            || gCard.objectCount < 1 || gCard.objectCount > formations.Length || formations[gCard.objectCount - 1].Length == 0)
        {
            return SpawnCardResult.invalidPosition;
        }
        var scale = StaticRegistry.GetEntityComponent<GMatchObj>(gCard.matchObj)?.collVolume ?? 1f;
        // Each offset yields one unit: an offset of (2, 0) with a collision volume of 0.5 puts it
        // one unit to the side of the drop point.
        foreach (var offset in formations[gCard.objectCount - 1])
        {
            if (SpawnUnit(gCard.matchObj, ground + offset * scale) is { } unit)
            {
                unitsView?.ShowUnit(unit);
                // The overload used here only places and spawns the unit, so its view and auto
                // attack are set by this loop.
                match.SetAutoAttack(unit, true);
            }
        }
        // The cost was checked above, so this cannot go below zero although it bypasses the
        // property.
        commandPoints -= card.commandPoints;
        // The waiting card moves up before its slot is refilled, because NextDeckCard looks at
        // slots 0 to 3 as they now stand. With deck A to F and hand A B C D, E waiting, playing B
        // gives A E C D, and B, the first deck card missing there, waits next.
        activeCards[slot] = activeCards[4];
        activeCards[4] = NextDeckCard();
        refreshDeck = true;
        return SpawnCardResult.success;
    }

    /// <summary>
    /// Picks the first deck card not among slots 0 to 3. If they hold the whole deck, as with three
    /// cards, it falls back to the first card, and an empty deck gives null.
    /// </summary>
    private MatchCardData? NextDeckCard()
    {
        foreach (var card in cards)
        {
            if (Array.IndexOf(activeCards, card, 0, 4) < 0)
            {
                return card;
            }
        }
        return cards.Count > 0 ? cards[0] : null;
    }

    /// <summary>
    /// Returns null for an index outside the array, negative ones included.
    /// </summary>
    public TutorialSpawnUnit? GetSpawnConfig(int index) => (uint)index < (uint)spawnPositions.Length ? spawnPositions[index] : null;

    /// <summary>
    /// Creates a unit, places it with the facing of its side, shows it and enters it in the match.
    /// Auto attack and the units view are left to the caller; null means there is no match or the
    /// entity could not be created.
    /// </summary>
    public MatchEntity? SpawnUnit(ulong staticId, Vector2 spawnPos, bool enemy = false)
    {
        if (match?.CreateEntity(staticId, enemy) is not { } unit)
        {
            return null;
        }
        unit.SetTransform(spawnPos, new Vector2(0, enemy ? 1 : -1));
        unit.ShowScene();
        match.Spawn(unit);
        return unit;
    }

    /// <summary>The marker's unit at the marker, attacking by itself.</summary>
    public MatchEntity? SpawnUnit(TutorialSpawnUnit? spawnConfig)
    {
        if (spawnConfig is null)
        {
            return null;
        }
        var unit = SpawnUnit((ulong)spawnConfig.id, Ground(spawnConfig.transform), spawnConfig.enemy);
        if (unit is not null)
        {
            // A unit can only come from an existing match, so match is not null here.
            match!.SetAutoAttack(unit, true);
        }
        return unit;
    }

    /// <summary>
    /// Fills the hero to full health in one step and passes the change on through UpdateAttributes,
    /// unlike the gradual HealRoutine.
    /// </summary>
    public void HealHero()
    {
        if (heroEntity?.attr is { } attr)
        {
            attr.health = attr.maxhealth;
            heroEntity.UpdateAttributes(attr);
        }
    }

    public void Say(MatchEntity? entity, string sentence) => Say(entity, sentence, ally: false);

    private void Say(MatchEntity? entity, string sentence, bool ally)
    {
        if (entity is null || chatWindow is null)
        {
            return;
        }
        // The bubble sits above the unit at its status bar's height, or 2 units up if it has no
        // scene.
        var offset = entity.GetScene()?.StatusBarOffset ?? 2f;
        var screen = BattlefieldCamera.Find()?.WorldToScreenPoint(entity.worldPos + new Vector3(0f, offset, 0f)) ?? Vector3.Zero;
        // sentence is a localisation key, not the text itself.
        chatWindow.ShowMessage(ally, Kestrune.Localisation.Localisation.GetLocaleText("gui", sentence, "text"), new Vector2(screen.X, screen.Y));
    }

    /// <summary>The screen point of a hint: the configuration's hint place, else the screen centre.</summary>
    public Vector2 HintPosition(StateConfiguration? configuration)
    {
        // Without a camera the hint place cannot be projected, so the centre is used then as well.
        if (configuration?.hintPosition is { } place && Camera.main is { } camera)
        {
            var p = camera.WorldToScreenPoint(place.position);
            return new Vector2(p.X, p.Y);
        }
        return new Vector2(Screen.width / 2f, Screen.height / 2f);
    }

    /// <summary>Asks the library for its login screen once the battle is over.</summary>
    public void TutorialCompleted()
    {
        // The overlay's task counters and any dialog must not stay over the screens that follow; the overlay itself
        // stays loaded and comes back with the first match's hints, so its counters go too.
        if (ftueMatchView is not null)
        {
            ftueMatchView.ClearLessons();
            // Closing is tried only on an open overlay, while its lessons are cleared in either
            // case.
            if (!ftueMatchView.IsClosed)
            {
                ftueMatchView.Close();
            }
        }
        if (dialogView is { IsClosed: false })
        {
            dialogView.Close();
        }
        if (DllUtil.IsInitialized)
        {
            LoginManager.EnterLoginScreen();
        }
    }

    /// <summary>
    /// Turns a tap into a hero order. Among the units under the finger it looks for an enemy to
    /// attack or the player's own healing point to walk to; with none there, it walks the hero to
    /// the ground point hit. Closed control or a tap outside the playable area gives no order.
    /// </summary>
    private void OnClickBattleField(Vector2 p)
    {
        if (!ControlEnabled || !playableArea.Contains(p) || match is null || heroEntity is not { } hero)
        {
            return;
        }
        // Screen rectangles of units count from the top while the tap counts from the bottom, so y
        // is turned over: 200 on a screen 1080 high becomes 880.
        var q = new Vector2(p.X, Screen.height - p.Y);
        MatchEntity? best = null;
        var bestDistance = float.MaxValue;
        var refused = false;
        foreach (var entity in match.Entities)
        {
            if (entity.player is not { } owner || entity.data is not { } data || entity.GetScene() is not { } scene)
            {
                continue;
            }
            var ownSpring = !owner.IsEnemy() && data.staticId == HealingPoint;
            if (!owner.IsEnemy() && !ownSpring)
            {
                continue;
            }
            var rect = scene.ScreenRect;
            if (!rect.Contains(q))
            {
                continue;
            }
            if (!ownSpring && !(data.targetable && hero.data is { } heroData && Array.IndexOf(heroData.targets, data.type) >= 0))
            {
                // Remembers that the tap met an enemy the hero may not attack, so that it is not
                // taken for a walk order to the ground behind it.
                refused = true;
                continue;
            }
            var distance = Vector2.Distance(q, rect.center);
            // Where rectangles overlap, the unit whose centre is nearest to the tap wins.
            if (distance < bestDistance)
            {
                best = entity;
                bestDistance = distance;
            }
        }
        if (best is not null)
        {
            if (best.data!.staticId == HealingPoint)
            {
                matchWindow?.ShowHeroMove(best, hero);
                WalkHero(best.pos);
            }
            else
            {
                // Ends the walk in this class as well as in the match; with heroMoving left set,
                // UpdateHero would keep treating the hero as under way and pick no targets.
                heroMoving = false;
                match.Stop(hero);
                matchWindow?.ShowHeroAttack(best, hero);
                match.Attack(hero, best, 0);
            }
            return;
        }
        // A refused enemy counts only if no valid unit was under the tap, since best is handled
        // first.
        if (refused || Camera.main is not { } camera)
        {
            return;
        }
        if (Physics.Raycast(camera.ScreenPointToRay(new Vector3(p, 0f)), out var ground, 50f, layerMask))
        {
            matchWindow?.ShowHeroMove(ground.point);
            WalkHero(new Vector2(ground.point.X, ground.point.Z));
        }
    }

    /// <summary>
    /// Stops the current attack, orders the move and marks the hero as walking until UpdateHero
    /// sees him arrive. MoveState reads the destination to decide on its finger. The caller must
    /// have checked that match and hero exist.
    /// </summary>
    private void WalkHero(Vector2 destination)
    {
        heroDst = destination;
        match!.StopAttack(heroEntity!);
        match.Move(heroEntity!, heroDst);
        heroMoving = true;
    }

    /// <summary>
    /// Slows the battle, lets the hero call out, sets a healing unit at his place and raises his
    /// health in steps, then fills it, removes the unit and restores the speed. The waits follow
    /// the frame clock, so the slowed match does not stretch them.
    /// </summary>
    private IEnumerator HealRoutine()
    {
        HealRoutinesStarted++;
        // The speed to return to, taken before the slowdown overwrites it.
        var speed = matchSpeed;
        matchSpeed = 0.2f;
        healing = true;
        Say(heroEntity, "tutorial_lowhp", ally: true);
        yield return Wait(1f);
        var drone = heroEntity is { } hero ? SpawnUnit(HealUnit, hero.pos) : null;
        yield return Wait(1f);
        if (heroEntity?.attr is { } attr && match is not null)
        {
            // The buff is timed on the match clock, unlike the waits around it, and is removed
            // below when the healing ends.
            attr.buffs = new[] { new MatchEntityBuff("heal_buff", match.matchTime, match.matchTime + 10f) };
            heroEntity.UpdateAttributes(attr);
            // Adds 200 every half second up to 80 percent: from 100 of 1000, with no further
            // damage, it goes 300, 500, 700, 900 in 2 seconds, and the rest is filled at once.
            while ((float)attr.health / attr.maxhealth < 0.8f)
            {
                attr.health += 200;
                heroEntity.UpdateAttributes(attr);
                yield return Wait(0.5f);
            }
            attr.buffs = Array.Empty<MatchEntityBuff>();
            attr.health = attr.maxhealth;
            heroEntity.UpdateAttributes(attr);
        }
        healing = false;
        if (drone is not null && match is not null)
        {
            match.Kill(drone);
            match.RemoveEntity(drone);
        }
        Say(heroEntity, "tutorial_recover", ally: true);
        // Restores the speed only if it is still the slow one set here. A lesson that began
        // meanwhile has set its own speed, which must stay; the exact comparison works because the
        // same constant was assigned.
        if (matchSpeed == 0.2f)
        {
            matchSpeed = speed;
        }
    }

    // Waits in seconds of the frame clock, whatever the match speed.
    private IEnumerator Wait(float seconds)
    {
        // Pace is part of FrameDelta, so at Pace 4 a wait of 1 second lasts about a quarter of a
        // second of real time.
        for (float t = 0; t < seconds; t += FrameDelta)
        {
            yield return null;
        }
    }

    /// <summary>
    /// Undoes what Begin and the loading set up, and copes with being destroyed at any stage:
    /// whatever was not yet created is null and is passed over.
    /// </summary>
    protected override void OnDestroy()
    {
        autoplayRegistration?.Dispose();
        autoplayToMoveRegistration?.Dispose();
        autoplayToCardsRegistration?.Dispose();
        if (matchWindow is not null && onClick is not null)
        {
            matchWindow.onClickBattleField -= onClick;
        }
        // Still minus 1 if the windows were never requested; at 0 the finished requests are
        // disposed of too.
        if (windowRequest >= 0)
        {
            foreach (var request in viewRequests)
            {
                request?.DisposeOperation();
            }
            heroMapRequest?.Dispose();
        }
        match?.Destroy();
    }
}
