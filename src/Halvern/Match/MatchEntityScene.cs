using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Halvern.Match.Ammo;
using Halvern.Unit;
using Halvern.Unit.States;
using Halvern.Windows;
using Kestrune.Audio;
using CancellationToken = Halvern.Content.CancellationToken;
using Kestrune.Pool;
using Kestrune.Sprites;
using Nexor.Stavex;
using EngineAnimation = Engine.Animation.Animation;

namespace Halvern.Match;

/// <summary>
/// The pooled scene object of a unit, tower or hero: it smooths its entity's position, faces its sprites, colours
/// them by side, turns what the match reports into the flags its animation states read, and returns to its pool when
/// its death has played. Without an entity it serves as the placement preview of a dragged card.
/// </summary>
public class MatchEntityScene : SimplePoolableObject, IUpdate, IUnitData
{

    /// <summary>Raised once per object when its machines are built (the unit sandbox binds hand-placed units through it).</summary>
    public static event Action<MatchEntityScene>? onEntitySceneCreated { add => MatchManagerState.Current.onEntitySceneCreated += value; remove => MatchManagerState.Current.onEntitySceneCreated -= value; }

    /// <summary>The placement look, shared by every preview.</summary>
    public static readonly UnitSprite.ColorOperation placingColorOperation = new(new Color(1.7f, 1.7f, 1.7f, 0.375f), EColorOperation.multiply);

    public Transform? hitLocation;
    public SpriteAnimationPlayer? mainSpritePlayer;
    public float statusBarOffset = 2f;

    protected MatchEntity? entity;
    protected Type? defaultState;
    protected SphereCollider? sphereCollider;
    protected UnitSprite? unitSprite;
    protected EngineAnimation? animationPlayer;
    protected AudioController? audioController;
    protected SpriteAnimationPlayer[] animationPlayers = [];
    protected SVStateMachine<UnitContext>? stateMachine;
    protected UnitContext? baseContext;
    protected List<CancellationToken> tokens = new();
    private List<ChainedHop>?[] chainedAmmo = new List<ChainedHop>?[MatchEntity.SkillSlotCount];
    private int inRangeCount;
    private bool hasInitPosition;
    private Vector2 targetPosition;
    private Vector2 currentPosition;
    private bool created;
    private bool started;

    public MatchEntity? Entity => entity;

    /// <summary>The last world position handed over.</summary>
    public Vector3 WorldPosition { get; private set; }

    /// <summary>How many hits flashed the unit since it left its pool.</summary>
    public int Hits { get; private set; }

    /// <summary>Its entity died while it was shown.</summary>
    public bool Dead { get; private set; }

    public bool isValid { get; protected set; }

    public bool IsEnnemy { get; private set; }

    public bool isMoving { get; set; }

    public bool hasTarget { get; set; }

    public float movingSpeed { get; set; }

    public float bulletStart { get; set; }

    public bool isAttacking { get; set; }

    public bool isShotting { get; set; }

    public bool isInterupt { get; set; }

    public UnitSprite? UnitSprite => unitSprite;

    public SVStateMachine<UnitContext>? StateMachine => stateMachine;

    public Rect ScreenRect => unitSprite?.ScreenRect ?? default;

    public float StatusBarOffset => statusBarOffset;

    public int IsInRangeCount
    {
        get => inRangeCount;
        set
        {
            inRangeCount = value;
            if (unitSprite is not null)
            {
                unitSprite.InRange = value > 0;
            }
        }
    }

    public MatchEntity? GetEntity() => entity;

    public Transform GetHitLocator() => hitLocation ?? transform;

    /// <summary>Where this unit's shots leave: the sprite's current muzzle (its active slot decides), else its own transform.</summary>
    public Transform GetSkillLocator(byte slot) => unitSprite?.GetCurrentProjectileSpawnTx() ?? transform;

    protected override void Awake()
    {
        base.Awake();
        Create();
    }

    /// <summary>Takes its parts from the object once (builders that assemble the object late call it themselves).</summary>
    public virtual void Create()
    {
        if (created)
        {
            return;
        }
        created = true;
        sphereCollider = GetComponent<SphereCollider>();
        unitSprite = GetComponent<UnitSprite>();
        animationPlayer = GetComponent<EngineAnimation>();
        audioController = GetComponent<AudioController>();
        mainSpritePlayer ??= GetComponentInChildren<SpriteAnimationPlayer>(true);
        if (mainSpritePlayer is not null)
        {
            animationPlayers = mainSpritePlayer.GetComponentsInChildren<SpriteAnimationPlayer>(true);
        }
        hitLocation ??= transform;
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        created = false;
        started = false;
        stateMachine = null;
        baseContext = null;
        renderers = null;
        entity = null;
        animationPlayers = [];
        tokens = new List<CancellationToken>();
        chainedAmmo = new List<ChainedHop>?[MatchEntity.SkillSlotCount];
    }

    protected override void Start()
    {
        base.Start();
        EnsureStarted();
    }

    /// <summary>Builds the machines on first start; the object then enters the state asked for before it existed.</summary>
    public void EnsureStarted()
    {
        if (started)
        {
            return;
        }
        started = true;
        Create();
        InitStatemachines();
        isValid = entity is not null && stateMachine is not null;
        MatchManagerState.Current.onEntitySceneCreated?.Invoke(this);
        if (stateMachine is not null)
        {
            if (defaultState == typeof(Placement))
            {
                stateMachine.changeState<Placement>();
            }
            else if (defaultState == typeof(Spawn))
            {
                stateMachine.changeState<Spawn>();
            }
        }
        defaultState = null;
    }

    protected virtual void InitStatemachines()
    {
        if (mainSpritePlayer is null || unitSprite is null)
        {
            return;
        }
        mainSpritePlayer.SetMessageTarget(gameObject);
        baseContext = new UnitContext(mainSpritePlayer.gameObject.name, unitSprite, this, mainSpritePlayer, animationPlayer, audioController);
        stateMachine = new SVStateMachine<UnitContext>(baseContext, new Default());
        stateMachine.addState(new Placement());
        stateMachine.addState(new Idle());
        stateMachine.addState(new Move());
        stateMachine.addState(new Spawn());
        stateMachine.addState(new Dead());
    }

    public virtual void SetEntity(MatchEntity? bound)
    {
        entity = bound;
        if (bound is null)
        {
            isValid = false;
            return;
        }
        isValid = stateMachine is not null;
        IsEnnemy = bound.player is { } p && p.IsEnemy();
        if (sphereCollider is not null && bound.data is { } data)
        {
            sphereCollider.radius = data.viewVolume;
        }
        SetPlayerColor(bound.player?.GetColor() ?? UIConfiguration.HumanColor);
    }

    /// <summary>Writes the side colour to every renderer's vertices at full weight (no property block: both sides share a batch).</summary>
    public void SetPlayerColor(Color c)
    {
        Color32 team = new Color(c.r, c.g, c.b, 1f);
        foreach (var r in RenderersOf(gameObject))
        {
            r.teamColor = team;
        }
    }

    private SpriteRenderer[]? renderers;

    private SpriteRenderer[] RenderersOf(GameObject go) => renderers ??= go.GetComponentsInChildren<SpriteRenderer>(true);

    /// <summary>The first report places the unit exactly; later ones glide unless forced.</summary>
    public virtual void SetWorldPosition(Vector3 worldPos, bool force)
    {
        WorldPosition = worldPos;
        targetPosition = new Vector2(worldPos.X, worldPos.Z);
        if (!hasInitPosition || force)
        {
            hasInitPosition = true;
            currentPosition = targetPosition;
            transform.position = new Vector3(currentPosition.X, 0f, currentPosition.Y);
        }
    }

    public virtual void OnSpawn()
    {
        Dead = false;
        if (!gameObject.activeSelf)
        {
            gameObject.SetActive(true);
        }
        if (isValid && stateMachine is not null)
        {
            stateMachine.changeState<Spawn>();
        }
        else
        {
            defaultState = typeof(Spawn);
        }
    }

    public virtual void OnDie()
    {
        Dead = true;
        if (activated && unitSprite?.deathEffect is { } puff)
        {
            unitSprite.PlayHitFx(puff);
        }
        if (isValid && stateMachine is not null)
        {
            stateMachine.changeState<Dead>();
        }
        else if (activated && push is not null)
        {
            // Without a death to play a pooled object goes back at once; one placed by hand has no pool and stays.
            PutInPool();
        }
    }

    public virtual void OnTakeDamage()
    {
        Hits++;
        unitSprite?.OnHit();
    }

    public void SetPlacementState()
    {
        if (stateMachine is not null)
        {
            stateMachine.changeState<Placement>();
        }
        else
        {
            defaultState = typeof(Placement);
        }
    }

    public virtual void OnWillChangeTarget(int slot, double time)
    {
    }

    public virtual void OnTargetChanged(int slot, double time)
    {
    }

    public virtual void OnUseSkill(int slot)
    {
    }

    /// <summary>
    /// A chained hop of a skill slot: its ammunition is asked for by the skill's asset id and flies on its own; a hop
    /// of a salvo never ends by itself, so it goes back to its pool with the end of its slot's skill.
    /// </summary>
    public virtual void OnChainSkill(int slot, MatchSkillData skill, MatchEntity? target)
    {
        if (skill.assetId.Length == 0)
        {
            return;
        }
        var source = entity;
        CancellationToken? token = null;
        bool served = false;
        // Held until the ammunition arrives (or the load is cancelled, which calls back with nothing).
        skill.Hold();
        token = MatchContent.InstanceSkillByID(skill.assetId, obj =>
        {
            served = true;
            if (token is not null)
            {
                tokens.Remove(token);
                token.Dispose();
            }
            if (obj is MatchAmmoScene ammo)
            {
                ammo.Init(0, skill, entity ?? source, target);
                if (ammo.isSkillSalveBased() && (uint)slot < (uint)chainedAmmo.Length)
                {
                    (chainedAmmo[slot] ??= new List<ChainedHop>(4)).Add(new ChainedHop(ammo, skill));
                }
            }
            else
            {
                obj?.PutInPool();
            }
            skill.Release();
        });
        if (token is not null && !served)
        {
            tokens.Add(token);
        }
    }

    /// <summary>Chained salvo hops of the slot still out.</summary>
    public int ChainedHops(int slot) => (uint)slot < (uint)chainedAmmo.Length ? chainedAmmo[slot]?.Count ?? 0 : 0;

    // A hop that went back to its pool by another way may fly for someone else by now: only one still flying with
    // the skill it was given is pooled.
    protected void PoolChainedHops(int slot)
    {
        if ((uint)slot >= (uint)chainedAmmo.Length || chainedAmmo[slot] is not { Count: > 0 } list)
        {
            return;
        }
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var hop = list[i];
            if (hop.Ammo.activated && ReferenceEquals(hop.Ammo.Skill, hop.Skill))
            {
                hop.Ammo.PutInPool();
            }
        }
        list.Clear();
    }

    protected static void Return(GameObject? obj)
    {
        if (obj?.GetComponent<SimplePoolableObject>() is { activated: true } pooled)
        {
            pooled.PutInPool();
        }
    }

    /// <summary>The end of a slot's skill; overrides call this so the slot's chained hops end with it.</summary>
    public virtual void OnEndSkill(int slot, MatchSkillEndData end) => PoolChainedHops(slot);

    public virtual void PlayBullet()
    {
    }

    public virtual void StartAttack()
    {
    }

    public virtual void StopAttack()
    {
    }

    /// <summary>The death animation has ended.</summary>
    public void OnDead()
    {
        if (activated)
        {
            PutInPool();
        }
    }

    public virtual void OnPlacing()
    {
        foreach (var p in animationPlayers)
        {
            p.Orientation = new Vector3(0f, 0f, -1f);
        }
        SetPlayerColor(UIConfiguration.HumanColor);
        unitSprite?.AddSpriteColorOperation(placingColorOperation);
    }

    public void OnStopPlacing() => unitSprite?.RemoveSpriteColorOperation(placingColorOperation);

    protected virtual void UpdateOrientation()
    {
        if (entity is null)
        {
            return;
        }
        var dir = entity.worldDir;
        foreach (var p in animationPlayers)
        {
            p.Orientation = dir;
        }
    }

    protected void UpdatePosition(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        var next = Vector2.Lerp(currentPosition, targetPosition, Math.Min(1f, 10f * dt));
        movingSpeed = (next - currentPosition).Length() / dt;
        isMoving = movingSpeed > 0.2f;
        currentPosition = next;
        transform.position = new Vector3(next.X, 0f, next.Y);
    }

    public virtual void Update()
    {
        if (!isValid)
        {
            return;
        }
        float dt = Engine.Timing.Time.deltaTime;
        UpdateOrientation();
        UpdatePosition(dt);
        stateMachine!.update(dt);
    }

    protected override void OnActivate()
    {
        isAttacking = false;
        isShotting = false;
        isInterupt = false;
        hasTarget = false;
        hasInitPosition = false;
        base.OnActivate();
    }

    /// <summary>Deactivated, the object unlinks itself from its entity and forgets its look.</summary>
    protected override void OnDeactivate()
    {
        var bound = entity;
        entity = null;
        isValid = false;
        Dead = false;
        Hits = 0;
        bound?.HideScene(true);
        foreach (var token in tokens)
        {
            token.Cancel();
        }
        tokens.Clear();
        for (int slot = 0; slot < chainedAmmo.Length; slot++)
        {
            PoolChainedHops(slot);
        }
        stateMachine?.changeState<Default>();
        unitSprite?.ResetColor();
        base.OnDeactivate();
    }

    private readonly record struct ChainedHop(MatchAmmoScene Ammo, MatchSkillData Skill);
}
