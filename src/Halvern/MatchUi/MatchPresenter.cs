/*
 * Connects a running match to its window in both directions. OnViewOpened finds the camera, player
 * and titans, fills the window once, then subscribes to the window's and the match's events; from
 * then on the handlers push changes out. Card drops go through OnCardPlay, which answers at once,
 * while taps go through OnClickPlayableArea to HeroMove or HeroAttack, whose callbacks report the
 * outcome. The fields isHeroMoving and targetPos carry a confirmed walk from those callbacks to
 * OnTick, which clears the beacon on arrival. Unhook must undo the subscriptions, because several
 * are on static events that outlive the window.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Halvern.Manager;
using Halvern.Match;
using Halvern.UI.Match;
using Kestrune.UI.View;

namespace Halvern.UI.Presenter;

/// <summary>
/// Drives the head-up display of a running match: it pushes the hand, energy, clock, combat mode, scores and danger
/// into the window, and turns a card dropped on the battlefield and a tap on it into the match's commands.
/// </summary>
public sealed class MatchPresenter : Presenter<MatchWindow>
{
    public const float spawnTreshold = 1f;
    public const float RetryMargin = 0.2f;
    public const ulong HealingPoint = 806;
    public const float DangerShare = 0.4f;

    private MatchEntity? playerTitan;
    private MatchEntity? enemyTitan;
    private MatchPlayer? player;
    /// <summary>
    /// The last known card per slot; this same array is handed to the window, and its entries are
    /// replaced in place.
    /// </summary>
    private readonly MatchCardData?[] cardData = new MatchCardData?[5];
    private Camera? gameCamera;
    private readonly int layerMask;
    private readonly int placeCardLayerMask;
    private readonly MatchGame match;
    private bool isHeroMoving;
    private Vector3 targetPos;
    /// <summary>
    /// Assumed refill rate, used only to estimate the wait for a card the energy does not cover
    /// yet.
    /// </summary>
    private readonly float cmdPtsPerSec = 1f;
    /// <summary>
    /// Both side tower ids stay 0 until OnViewOpened finds the matching titan; OnEntityRemoved
    /// skips the tower comparison for 0.
    /// </summary>
    private ulong playerSideTower;
    private ulong oponnantSideTower;
    private readonly InGameCard.playCardDelegate onCardPlay;
    private readonly Action<Vector2> onClick;
    private readonly Action onTick;
    private readonly Action onCards;
    private readonly Action<EMatchCombatState> onMode;
    private readonly Action<MatchEntity> onEntityDie;
    private readonly Action<MatchEntityAttributes> checkDanger;

    private readonly IMatchCommands commands;

    public MatchPresenter(IViewManager viewManager, MatchGame match, IMatchCommands commands)
        : base(viewManager)
    {
        this.match = match ?? throw new ArgumentNullException(nameof(match));
        this.commands = commands ?? throw new ArgumentNullException(nameof(commands));
        shouldStack = false;
        layerMask = placeCardLayerMask = LayerMask.GetMask("Level");
        onCardPlay = OnCardPlay;
        onClick = OnClickPlayableArea;
        onTick = OnTick;
        onCards = OnCardUpdated;
        onMode = OnMatchStateChanged;
        onEntityDie = OnEntityRemoved;
        checkDanger = CheckDanger;
    }

    public bool IsHeroMoving => isHeroMoving;

    public Vector3 TargetPos => targetPos;

    public IReadOnlyList<MatchCardData?> CardData => cardData;

    public MatchWindow? Window => view;

    protected override void Setup()
    {
        view!.ShowDanger = false;
    }

    protected override void OnViewOpened()
    {
        base.OnViewOpened();
        view!.SortingOrder = 0;
        gameCamera = BattlefieldCamera.Find();
        player = match.GetHumanPlayer();
        playerTitan = match.GetPlayerTitan();
        enemyTitan = match.GetEnemyTitan();
        UpdateCardData();
        view.CardsData = cardData;
        view.CommandPoints = commands.CommandPoints;
        view.MatchTime = MatchManager.MatchTime;
        view.State = MatchManager.MatchMode;
        view.Opponant = match.GetEnemyPlayer()?.data ?? new MatchPlayerData();
        if (playerTitan is not null)
        {
            playerSideTower = SideTower(playerTitan);
            playerTitan.onAttributeChanged += checkDanger;
            if (playerTitan.attr is { } attr)
            {
                CheckDanger(attr);
            }
        }
        if (enemyTitan is not null)
        {
            oponnantSideTower = SideTower(enemyTitan);
        }
        view.onPlayCard += onCardPlay;
        view.onClickBattleField += onClick;
        MatchManager.onMatchModeChanged += onMode;
        MatchManager.onCardDeckUpdate += onCards;
        MatchManager.onTick += onTick;
        MatchEntity.onEntityDie += onEntityDie;
        InitHeroState();
    }

    protected override void OnViewClosed()
    {
        base.OnViewClosed();
        Unhook();
    }

    protected override void OnDisposing()
    {
        Unhook();
        base.OnDisposing();
    }

    /// <summary>
    /// Runs on closing and again on disposal; removing a handler that is not attached does nothing,
    /// so the second run is harmless. A static event left attached would keep this presenter alive
    /// and go on calling it.
    /// </summary>
    private void Unhook()
    {
        if (view is not null)
        {
            view.onPlayCard -= onCardPlay;
            view.onClickBattleField -= onClick;
        }
        MatchManager.onMatchModeChanged -= onMode;
        MatchManager.onCardDeckUpdate -= onCards;
        MatchManager.onTick -= onTick;
        MatchEntity.onEntityDie -= onEntityDie;
        if (playerTitan is not null)
        {
            playerTitan.onAttributeChanged -= checkDanger;
        }
    }

    // The side tower of a hero's level: the one whose loss scores a star besides the hero itself.
    private static ulong SideTower(MatchEntity hero) => Halvern.StaticData.StaticData.SideTower((int)(hero.data?.level ?? 0));

    /// <summary>
    /// Asks for slots 0 to 4 and overwrites only those that get an answer; a slot answered with
    /// null keeps its previous card.
    /// </summary>
    public void UpdateCardData()
    {
        for (byte slot = 0; slot < cardData.Length; slot++)
        {
            if (commands.CardData(slot) is { } card)
            {
                cardData[slot] = card;
            }
        }
    }

    /// <summary>The play-card handler of the window's hand.</summary>
    public SpawnCardResult OnCardPlay(int slot, Vector2 screen, out float delay)
    {
        delay = 0;
        if (!IsPresenting)
        {
            return SpawnCardResult.invalidPosition;
        }
        // The bounds match the five entries of cardData, so the later cast to byte loses nothing;
        // a slot that was never filled is refused as well.
        if (slot < 0 || slot > 4 || cardData[slot] is not { } card)
        {
            return SpawnCardResult.invalidSlot;
        }
        var energy = commands.CommandPoints;
        if (energy >= card.commandPoints)
        {
            // A drop whose ray misses the ground is no place on the battlefield: nothing is sent.
            if (!GetScreenToWorldPos(new Vector3(screen, 0f), out var ground))
            {
                return SpawnCardResult.invalidPosition;
            }
            // The energy sufficed, so a refusal is the place's, not a shortfall.
            return commands.PlayCard((byte)slot, ground.X, ground.Y) ? SpawnCardResult.success : SpawnCardResult.invalidPosition;
        }
        // With cost 4 and energy 3.5 the wait is 0.5 seconds, so the result is soonEnoughEnergy
        // with a delay of 0.7. With energy 3 the wait is exactly 1, which is not below the
        // threshold, and the result is notEnoughEnergy with delay 0.
        var wait = (card.commandPoints - energy) / cmdPtsPerSec;
        if (wait < spawnTreshold)
        {
            delay = wait + RetryMargin;
            return SpawnCardResult.soonEnoughEnergy;
        }
        return SpawnCardResult.notEnoughEnergy;
    }

    /// <summary>The ground point (world x, z) under a screen point, when the ray meets the ground plane.</summary>
    public bool GetScreenToWorldPos(Vector3 screen, out Vector2 ground)
    {
        ground = Vector2.Zero;
        gameCamera ??= BattlefieldCamera.Find();
        if (gameCamera is null)
        {
            return false;
        }
        var ray = gameCamera.ScreenPointToRay(screen);
        // The collider hit within 100 units must itself carry the GroundPlane tag; another one of
        // the same layer in front of the ground makes the drop fail rather than reach the ground
        // behind it.
        if (Physics.Raycast(ray, out var hit, 100f, placeCardLayerMask) && hit.collider?.gameObject?.CompareTag("GroundPlane") == true)
        {
            ground = new Vector2(hit.point.X, hit.point.Z);
            return true;
        }
        return false;
    }

    /// <summary>The screen rectangle of an entity, y measured from the top of the screen.</summary>
    public Rect ScreenRect(MatchEntity entity)
    {
        if (gameCamera is null)
        {
            return default;
        }
        var centre = gameCamera.WorldToScreenPoint(entity.worldPos);
        var radius = Math.Max(entity.data?.collisionVolume ?? 0.5f, 0.6f);
        var edge = gameCamera.WorldToScreenPoint(entity.worldPos + new Vector3(radius, 0f, 0f));
        // At least 12 pixels of half-width, so small or distant entities can still be tapped. With
        // half at 20 the rectangle is 40 wide and 50 high, from 40 above the entity's point to 10
        // below it.
        var half = Math.Max(Math.Abs(edge.X - centre.X), 12f);
        var y = Screen.height - centre.Y;
        return new Rect(centre.X - half, y - 2f * half, 2f * half, 2.5f * half);
    }

    /// <summary>The hero tap rule: attack the enemy under the tap, walk to a spring under it, else walk to the ground.</summary>
    public void OnClickPlayableArea(Vector2 tap)
    {
        if (!IsPresenting)
        {
            return;
        }
        gameCamera ??= BattlefieldCamera.Find();
        // The tap is measured from the bottom of the screen and ScreenRect from the top, so y is
        // flipped for the rectangle tests; the ray and ShowInvalidTargetAt take the tap as it
        // came.
        var test = new Vector2(tap.X, Screen.height - tap.Y);
        MatchEntity? best = null;
        var bestDistance = float.MaxValue;
        var invalidHit = false;
        var hero = match.GetPlayerTitan();
        foreach (var entity in match.Entities)
        {
            if (entity.player is not { } owner || entity.data is not { } data || entity.IsDead())
            {
                continue;
            }
            var enemy = owner.IsEnemy();
            if (!enemy && data.staticId != HealingPoint)
            {
                continue;
            }
            var rect = ScreenRect(entity);
            if (!rect.Contains(test))
            {
                continue;
            }
            // An enemy must be targetable, with the live attribute taken before the static data,
            // and its type must be among the hero's targets. One that fails only sets invalidHit,
            // so a valid entity overlapping it still wins. Without a hero, no enemy passes.
            if (enemy && !((entity.attr?.targetable ?? data.targetable) && hero?.data is { } heroData && Array.IndexOf(heroData.targets, data.type) >= 0))
            {
                invalidHit = true;
                continue;
            }
            // Where rectangles overlap, the one whose centre is nearest the tap wins; on a tie the
            // earlier entity stays.
            var distance = Vector2.Distance(test, rect.center);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = entity;
            }
        }
        if (best is not null)
        {
            if (best.data!.staticId == HealingPoint)
            {
                OnHeroMove(best);
            }
            else
            {
                OnHeroAttack(best);
            }
            return;
        }
        // Reached only when nothing valid was hit; returning here stops a tap on an enemy that
        // cannot be attacked from becoming a walk to the ground behind it.
        if (invalidHit)
        {
            view?.ShowInvalidTargetAt(tap);
            return;
        }
        if (gameCamera is not null && Physics.Raycast(gameCamera.ScreenPointToRay(new Vector3(tap, 0f)), out var hit, 50f, layerMask))
        {
            OnHeroMove(new Vector3(hit.point.X, 0f, hit.point.Z));
        }
    }

    /// <summary>
    /// The walk state changes only in the callback and only when it reports success; the view may
    /// have closed by then, so it is tested again. The stored targetPos is the entity's position at
    /// that moment and is not updated if the entity moves.
    /// </summary>
    public void OnHeroMove(MatchEntity target)
    {
        MatchManager.HeroMove(target.worldPos, done =>
        {
            if (done && IsPresenting && view is not null)
            {
                isHeroMoving = true;
                targetPos = target.worldPos;
                view.ShowHeroMove(target, match.GetPlayerTitan());
            }
        });
    }

    public void OnHeroMove(Vector3 point)
    {
        MatchManager.HeroMove(point, done =>
        {
            if (done && IsPresenting && view is not null)
            {
                isHeroMoving = true;
                targetPos = point;
                view.ShowHeroMove(point);
            }
        });
    }

    /// <summary>
    /// A confirmed attack ends the walk state, so OnTick does not clear the window's beacon when
    /// the hero passes the old target point.
    /// </summary>
    public void OnHeroAttack(MatchEntity target)
    {
        MatchManager.HeroAttack(target, done =>
        {
            if (done && IsPresenting && view is not null)
            {
                isHeroMoving = false;
                view.ShowHeroAttack(target, match.GetPlayerTitan());
            }
        });
    }

    private void OnTick()
    {
        if (!IsPresenting || view is null)
        {
            return;
        }
        view.CommandPoints = commands.CommandPoints;
        view.MatchTime = MatchManager.MatchTime;
        // The limit is on the squared distance, so 0.5 means arrival within about 0.71 units; the
        // flag is cleared so that ClearBeacon runs once per walk.
        if (isHeroMoving && match.GetPlayerTitan() is { } hero && Vector3.DistanceSquared(targetPos, hero.worldPos) < 0.5f)
        {
            isHeroMoving = false;
            view.ClearBeacon();
        }
    }

    /// <summary>
    /// Shows a walk (state 1) or an attack (state 2) already under way when the view opens, since
    /// the command callbacks only cover orders given through this presenter. An attack whose target
    /// cannot be found shows nothing.
    /// </summary>
    private void InitHeroState()
    {
        if (playerTitan?.titanAttr is not { } titan || view is null)
        {
            return;
        }
        if (titan.state == 1)
        {
            isHeroMoving = true;
            targetPos = new Vector3(titan.targetPosX, 0f, titan.targetPosY);
            view.ShowHeroMove(targetPos);
        }
        else if (titan.state == 2 && match.FindEntityOverObjectId(titan.targetId) is { } target)
        {
            view.ShowHeroAttack(target, playerTitan);
        }
    }

    /// <summary>
    /// Called once at opening and then on attribute changes of the player's titan. Health of 400
    /// out of 1000 is exactly the 0.4 share and counts as danger; a maximum of 0 gives no danger
    /// and skips the division.
    /// </summary>
    public void CheckDanger(MatchEntityAttributes attributes)
    {
        if (view is not null)
        {
            view.ShowDanger = attributes.maxhealth > 0 && (float)attributes.health / attributes.maxhealth <= DangerShare;
        }
    }

    private void OnEntityRemoved(MatchEntity entity)
    {
        if (view is null || entity.data is not { } data)
        {
            return;
        }
        // An entity without an owner falls on the enemy side, where it counts only if it is the
        // enemy titan or has the enemy side tower's id.
        var own = entity.player is { } owner && !owner.IsEnemy();
        bool counts = own
            ? ReferenceEquals(entity, playerTitan) || (playerSideTower != 0 && data.staticId == playerSideTower)
            : ReferenceEquals(entity, enemyTitan) || (oponnantSideTower != 0 && data.staticId == oponnantSideTower);
        if (!counts)
        {
            return;
        }
        gameCamera ??= BattlefieldCamera.Find();
        // Without a camera there is no screen point for the star to start from, so the score is
        // raised directly.
        if (gameCamera is null)
        {
            if (own)
            {
                view.OpponantScore += 1;
            }
            else
            {
                view.PlayerScore += 1;
            }
            return;
        }
        // A star flies from where it fell to the score it adds to.
        var screen = gameCamera.WorldToScreenPoint(entity.worldPos);
        if (own)
        {
            view.ScoreEnemyFrom(new Vector2(screen.X, screen.Y));
        }
        else
        {
            view.ScorePlayerFrom(new Vector2(screen.X, screen.Y));
        }
    }

    private void OnMatchStateChanged(EMatchCombatState mode)
    {
        if (IsPresenting && view is not null)
        {
            view.State = mode;
        }
    }

    private void OnCardUpdated()
    {
        UpdateCardData();
        if (IsPresenting && view is not null)
        {
            view.CardsData = cardData;
        }
    }
}
