/*
 * Spawns a burst's child shots over time and ends the burst. LateUpdate counts the seconds and
 * calls SpawnChild, which requests a child by asset id; ChildArrived receives it and
 * OnAmmoReceived starts it with its own scattered copy of the skill. Without salvos the burst
 * shows its impact and pools itself once the impact time has passed, leaving its children to
 * finish alone. With salvos it keeps a list of them and returns those still active when it is
 * deactivated.
 */
using Engine.Core;
using Halvern.Unit;

namespace Halvern.Match.Ammo;

/// <summary>
/// A burst: <see cref="quantity"/> child shots, <see cref="interval"/> seconds apart (never more than one a frame),
/// leaving successive muzzles and scattered on the ground within the skill's radius.
/// </summary>
public class MatchMultiBulletScene : MatchAmmoScene
{
    public GameObject? bullet;
    public GameObject? muzzleFlash;
    public int quantity = 10;
    public float interval = 0.1f;
    public GameObject? impactFX;

    private int spawned;
    private float timer;
    private UnitSprite? _entitySprite;
    private bool hasImpacted;
    private string bulletId = string.Empty;
    private List<MatchAmmoScene> instanciedSalveBased = new();
    private bool ready;
    private static readonly Random random = new(23);

    public int Spawned => spawned;

    public int SalvoChildren => instanciedSalveBased.Count;

    /// <summary>
    /// A sprite once found is kept until the next Init or deactivation; while none is found, each
    /// use looks again.
    /// </summary>
    private UnitSprite? entitySprite => _entitySprite ??= source?.GetScene()?.UnitSprite;

    protected override void Awake()
    {
        base.Awake();
        if (bullet is not null)
        {
            bulletId = bullet.name;
        }
    }

    /// <summary>The child shots' asset id (builders set it with the template).</summary>
    public string BulletId
    {
        get => bulletId;
        set => bulletId = value;
    }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        instanciedSalveBased = new List<MatchAmmoScene>();
        // The delegate is bound to the instance that made it, so a clone must create its own or
        // its children would be delivered to another burst.
        received = null;
    }

    public override void Init(byte slot, MatchSkillData skillData, MatchEntity? from, MatchEntity? to)
    {
        instanciedSalveBased.Clear();
        // The counters start from zero before the first update, so a burst spawns exactly its quantity.
        ready = false;
        spawned = 0;
        timer = 0f;
        hasImpacted = false;
        _entitySprite = null;
        base.Init(slot, skillData, from, to);
        ready = true;
    }

    public override void LateUpdate()
    {
        base.LateUpdate();
        if (!activated || !ready || skill is null)
        {
            return;
        }
        timer += Engine.Timing.Time.deltaTime;
        // At an interval of 0.1 the first child leaves at once and the tenth at 0.9 s. After a
        // long frame the missing ones follow one per update: a timer of 0.35 with one spawned
        // yields three more over three updates. An interval of 0 makes the quotient infinite,
        // hence one child per update.
        if (spawned < quantity && timer / interval >= spawned)
        {
            SpawnChild();
            spawned++;
        }
        if (!isSkillSalveBased() && !hasImpacted && Now > visualImpactTime)
        {
            ShowImpact();
        }
    }

    private void SpawnChild()
    {
        entitySprite?.SetActiveSlot(skillSlot);
        // Without an asset id nothing is requested, yet the caller still counts the child.
        if (bulletId.Length == 0)
        {
            return;
        }
        // Children are served in request order; each arrival gives back the oldest token.
        var token = MatchContent.InstanceSkillByID(bulletId, received ??= ChildArrived);
        if (token is not null)
        {
            tokens.Add(token);
        }
    }

    private Action<Kestrune.Pool.SimplePoolableObject?>? received;

    private void ChildArrived(Kestrune.Pool.SimplePoolableObject? obj)
    {
        // The token is given back even when the request brought no object; after a deactivation
        // the list is already empty.
        if (tokens.Count > 0)
        {
            tokens[0].Dispose();
            tokens.RemoveAt(0);
        }
        if (obj is MatchAmmoScene child && activated && ready)
        {
            OnAmmoReceived(child);
        }
        else
        {
            obj?.PutInPool();
        }
    }

    private void OnAmmoReceived(MatchAmmoScene? child)
    {
        if (child is null || skill is null)
        {
            return;
        }
        // Read before NextProjectileSpawn moves on, so the flash appears at this child's muzzle.
        var muzzle = entitySprite?.GetCurrentProjectileSpawnTx() ?? sourceLocator;
        // The scatter and the time shift go into a copy, as the burst's own data serves the
        // children still to come.
        var copy = skill.Clone();
        double angle = random.NextDouble() * 2.0 * Math.PI;
        // The square root spreads the points evenly over the disc instead of crowding its centre:
        // with radius 4, a draw of 0.25 gives 2, and a quarter of the area lies within that.
        double r = radius * Math.Sqrt(random.NextDouble());
        copy.dstPosX += (float)(r * Math.Cos(angle));
        copy.dstPosY += (float)(r * Math.Sin(angle));
        copy.start += interval * spawned;
        copy.end += interval * spawned;
        child.Init(skillSlot, copy, source, target);
        // The child took its own hold in Init, so this one can go.
        copy.Release();
        if (muzzleFlash is not null)
        {
            UnitSprite.InstanceAtTransform(muzzleFlash, muzzle ?? transform, false, true);
        }
        entitySprite?.NextProjectileSpawn();
        if (isSkillSalveBased())
        {
            instanciedSalveBased.Add(child);
        }
    }

    private void ShowImpact()
    {
        hasImpacted = true;
        if (impactFX is not null)
        {
            var fx = Kestrune.Pool.SimplePoolManager.GetObjectFromPool<Kestrune.Pool.SimplePoolableObject>(impactFX);
            if (fx is not null)
            {
                fx.transform.position = dstPos;
            }
        }
        // Comes last, since deactivation clears the state used above.
        PutInPool();
    }

    protected override void OnDeactivate()
    {
        // Dropped first, so a child that arrives from here on goes straight back to the pool.
        ready = false;
        _entitySprite = null;
        foreach (var child in instanciedSalveBased)
        {
            if (child.activated)
            {
                child.PutInPool();
            }
        }
        instanciedSalveBased.Clear();
        base.OnDeactivate();
    }
}
