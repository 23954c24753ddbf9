using System.Numerics;
using System.Runtime.InteropServices;
using Halvern.Match;
using Halvern.StaticData;
using Halvern.StaticData.Data;
using StaticRegistry = Halvern.StaticData.StaticData;

namespace Halvern.Tutorial;

/// <summary>
/// The client's own small match, without the native library: it makes the registry, its two players, entities and
/// deployments through the same constructors the native stream uses, and walks, aims, fires, damages and kills them
/// on its own clock, one tick at a time. The match model's display code shows everything it does.
/// </summary>
public sealed partial class FakeMatch
{
    /// <summary>Where the player's side launches its spell deployments from.</summary>
    public static readonly Vector2 PlayerDeployPosition = new(0, 20);

    /// <summary>Where the enemy's side launches its spell deployments from.</summary>
    public static readonly Vector2 EnemyDeployPosition = new(0, -20);

    /// <summary>Formation offsets by unit count; empty, so a card's units start on the drop point and the push spreads them.</summary>
    public static Vector2[][] PlacementPositions = Array.Empty<Vector2[]>();

    private static FakeMatch? instance;

    private static readonly StaticRegistry.EntityType[] EntityTypes =
    {
        StaticRegistry.EntityType.MatchFactory, StaticRegistry.EntityType.MatchMobile, StaticRegistry.EntityType.MatchTower,
        StaticRegistry.EntityType.MatchSupport, StaticRegistry.EntityType.MatchEntity, StaticRegistry.EntityType.MatchConsumable,
        StaticRegistry.EntityType.MatchTitan, StaticRegistry.EntityType.MatchStatic,
    };

    private static readonly StaticRegistry.EntityType[] DeploymentTypes =
    {
        StaticRegistry.EntityType.DeploymentSingleLine, StaticRegistry.EntityType.DeploymentSinglePoint,
    };

    public Action<Vector2, float>? onAreaDamage;
    public Action<MatchEntity>? onEntityRemoved;
    public Action<MatchEntity>? onEntityAdded;

    private readonly List<MatchEntity> entities = new();
    private readonly Dictionary<MatchEntity, EntityMachine> machines = new();
    // The machines in creation order: ticks walk them by index, so a tick neither allocates nor depends on hashing.
    private readonly List<EntityMachine> machineOrder = new();
    private readonly List<ActiveSkill> activeSkills = new();
    private readonly Stack<ActiveSkill> freeSkills = new();
    private readonly List<MatchEntity> victims = new();
    private readonly CollisionSolver solver;
    private uint entityCount;

    /// <summary>A new local match; <paramref name="seed"/> fixes the push direction of units on one point, so one
    /// script always plays the same battle.</summary>
    public FakeMatch(int seed)
    {
        MatchGame.CreateMatchInstance(new MatchInstanceData());
        solver = new CollisionSolver(new Random(seed));
        var human = new MatchPlayer();
        human.Setup(0, new MatchPlayerData { name = "Player", owner = 0, teamId = 0, isHuman = true });
        var ai = new MatchPlayer();
        ai.Setup(1, new MatchPlayerData { name = "AI", owner = 1, teamId = 1, isHuman = false });
        instance = this;
    }

    /// <summary>A local match with a seed of its own (the sandbox).</summary>
    public FakeMatch()
        : this(Random.Shared.Next())
    {
    }

    /// <summary>The clock of the live local match; 0 without one.</summary>
    public static double Time => instance?.matchTime ?? 0;

    public static bool IsActive => instance is not null;

    public float matchTime { get; private set; }

    public IReadOnlyList<MatchEntity> Entities => entities;

    public CollisionSolver Solver => solver;

    /// <summary>Impacts on their way (same object once per shot still to land).</summary>
    public int PendingImpacts => activeSkills.Count;

    /// <summary>Ends the match: its units leave the battlefield (back to their pool), and it is no longer the live one.</summary>
    public void Destroy()
    {
        // The units live outside the battle's scene: left standing, the next arena's camera would draw them.
        foreach (var entity in entities.ToArray())
        {
            entity.HideScene(true);
        }
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>The first unit-like static entity whose scene asset is <paramref name="assetId"/>; all ones for none.</summary>
    public static ulong GetMatchEntityForAssetId(string assetId)
    {
        foreach (var entity in StaticRegistry.GetEntitiesPerTypes(EntityTypes))
        {
            if (entity.GetComponent<GMatchEntity>()?.sceneAssetId == assetId)
            {
                return entity.id;
            }
        }
        return ulong.MaxValue;
    }

    /// <summary>The first deployment-bearing static entity whose deployment look is <paramref name="assetId"/>; all ones for none.</summary>
    public static ulong GetDeploymentForAssetId(string assetId)
    {
        foreach (var entity in StaticRegistry.GetEntitiesPerTypes(DeploymentTypes))
        {
            if (entity.GetComponent<GMatchDeployBehaviour>()?.sceneAssetId == assetId)
            {
                return entity.id;
            }
        }
        return ulong.MaxValue;
    }

    public MatchEntity? CreateEntity(string assetId, bool enemy = false)
    {
        var id = GetMatchEntityForAssetId(assetId);
        return id == ulong.MaxValue ? null : CreateEntity(id, enemy);
    }

    /// <summary>
    /// A new entity of <paramref name="staticId"/>, registered and with its machine, not yet placed nor spawned; null
    /// when the id is no match entity. Its record's object id is its control id + 1, so no entity has the id 0 that
    /// names nothing, and a hero id always names its hero.
    /// </summary>
    public MatchEntity? CreateEntity(ulong staticId, bool enemy = false)
    {
        var look = StaticRegistry.GetEntityComponent<GMatchEntity>(staticId);
        var obj = StaticRegistry.GetEntityComponent<GMatchObj>(staticId);
        if (look is null || obj is null)
        {
            return null;
        }
        var ctrlId = entityCount;
        var data = BuildData(staticId, ctrlId, look.sceneAssetId, obj);
        data.playerId = enemy ? 1u : 0u;
        var attributes = BuildAttributes(staticId, obj);
        attributes.targetable = data.targetable;
        var entity = new MatchEntity();
        entity.Setup(ctrlId, data, attributes);
        entityCount++;
        var machine = new EntityMachine(entity, this);
        machines[entity] = machine;
        machineOrder.Add(machine);
        entities.Add(entity);
        solver.Add(entity);
        onEntityAdded?.Invoke(entity);
        return entity;
    }

    private MatchEntityData BuildData(ulong staticId, uint ctrlId, string assetId, GMatchObj obj)
    {
        var text = Marshal.StringToCoTaskMemUTF8(assetId);
        try
        {
            return new MatchEntityData(new DllMatchEntityData
            {
                assetId = text, staticId = staticId, objectId = ctrlId + 1UL, level = 0, viewVolume = obj.viewVolume,
                lifeTime = matchTime, maxLifeTime = obj.maxLifeTime, spawnLockTime = obj.spawnLockTime,
                targetable = obj.targetable ? 1u : 0u,
            });
        }
        finally
        {
            Marshal.FreeCoTaskMem(text);
        }
    }

    private static MatchEntityAttributes BuildAttributes(ulong staticId, GMatchObj obj)
    {
        var attributes = new MatchEntityAttributes
        {
            maxhealth = obj.health, health = obj.health, armor = 0, viewDist = obj.viewDistance,
        };
        if (StaticRegistry.GetEntityComponent<GMatchSkill>(obj.skillSlotMain) is { } skill)
        {
            attributes.damage = skill.damage;
            attributes.cooldown = skill.coolDown * 0.001f;
            attributes.minSkillRange = skill.minUseRange;
            attributes.maxSkillRange = skill.maxUseRange;
        }
        attributes.speed = StaticRegistry.GetEntityComponent<GMatchMobile>(staticId)?.speed ?? 0;
        return attributes;
    }

    public MatchDeployment? CreateDeployment(string assetId, Vector2 pos, bool enemy = false)
    {
        var id = GetDeploymentForAssetId(assetId);
        return id == ulong.MaxValue ? null : CreateDeployment(id, pos, enemy);
    }

    /// <summary>A registered deployment of the card <paramref name="staticId"/> towards <paramref name="pos"/>, its
    /// impacts queued to land as it reaches each point; null when the card deploys nothing.</summary>
    public MatchDeployment? CreateDeployment(ulong staticId, Vector2 pos, bool enemy = false)
    {
        var data = BuildDeploymentData(staticId, pos, enemy);
        if (data is null)
        {
            return null;
        }
        data.playerId = enemy ? 1u : 0u;
        data.objectId = entityCount + 1UL;
        var deployment = new MatchDeployment();
        deployment.Setup(entityCount, data, pos.X, pos.Y);
        entityCount++;
        return deployment;
    }

    private MatchDeploymentData? BuildDeploymentData(ulong cardId, Vector2 p, bool enemy)
    {
        var card = StaticRegistry.GetEntityComponent<GCard>(cardId);
        if (card is null)
        {
            return null;
        }
        var area = StaticRegistry.GetEntityComponent<GMatchAreaSkill>(card.matchEffect);
        int count;
        float spacing;
        float speed;
        if (StaticRegistry.GetEntityComponent<GMatchDeploySingleLine>(cardId) is { } line)
        {
            count = line.numPoints;
            spacing = count > 1 ? line.length / (count - 1) : 0f;
            speed = line.deploySpeed;
        }
        else if (StaticRegistry.GetEntityComponent<GMatchDeploySinglePoint>(cardId) is { } point)
        {
            count = 1;
            spacing = 0f;
            speed = point.deploySpeed;
        }
        else
        {
            return null;
        }
        var look = StaticRegistry.GetEntityComponent<GMatchDeployBehaviour>(cardId)?.sceneAssetId ?? string.Empty;
        var origin = enemy ? EnemyDeployPosition : PlayerDeployPosition;
        var sign = enemy ? 1f : -1f;
        var actions = new MatchDeployActionData[Math.Max(0, count)];
        for (int i = 0; i < actions.Length; i++)
        {
            var at = p + new Vector2(0, sign * spacing * i);
            var start = matchTime + (speed > 0 ? Vector2.Distance(at, origin) / speed : 0f);
            actions[i] = new MatchDeployActionData
            {
                posX = at.X, posY = at.Y, startTime = start, endTime = start + (speed > 0 ? spacing / speed : 0f),
            };
            if (card.matchEffect != ulong.MaxValue
                && MatchSkillData.GetSkillForStaticId(card.matchEffect, start, at, at, out _, out _) is { } skill)
            {
                skill.start = start;
                skill.end = start;
                var impact = RentSkill(null, null, at, 0, skill, 0f, 0f, enemy ? 1u : 0u);
                impact.ended = true;
                Queue(impact);
            }
        }
        return new MatchDeploymentData
        {
            behaviour = "SingleLine", assetId = look, behaviourAssetId = look, startTime = matchTime,
            volume = area?.radii ?? 0f, actions = actions,
        };
    }

    /// <summary>Plays a card into the match: a spell deploys and shows; otherwise its units stand around the point,
    /// shown, attacking by themselves, spawned.</summary>
    public void PlayCard(ulong staticId, Vector2 p, bool enemy = false)
    {
        var card = StaticRegistry.GetEntityComponent<GCard>(staticId);
        if (card is null)
        {
            return;
        }
        if (StaticRegistry.GetEntityComponent<GMatchDeployBehaviour>(staticId) is not null)
        {
            CreateDeployment(staticId, p, enemy)?.ShowScene();
            return;
        }
        if (StaticRegistry.GetEntityComponent<GMatchObj>(card.matchObj) is not { } obj)
        {
            return;
        }
        var n = card.objectCount;
        var offsets = n < PlacementPositions.Length ? PlacementPositions[n] : new Vector2[Math.Max(0, n)];
        foreach (var offset in offsets)
        {
            var unit = CreateEntity(card.matchObj, enemy);
            if (unit is null)
            {
                continue;
            }
            var y = enemy ? offset.Y : -offset.Y;
            unit.SetTransform(p + new Vector2(offset.X, y) * obj.collVolume, new Vector2(0, enemy ? 1 : -1));
            unit.ShowScene();
            SetAutoAttack(unit, true);
            Spawn(unit);
        }
    }

    /// <summary>Takes the entity out of the simulation; it stays in the match registry.</summary>
    public void RemoveEntity(MatchEntity entity)
    {
        if (machines.Remove(entity, out var machine))
        {
            machineOrder.Remove(machine);
        }
        entities.Remove(entity);
        solver.Remove(entity);
        onEntityRemoved?.Invoke(entity);
    }

    public void Spawn(MatchEntity unit) => Find(unit)?.Spawn();

    public void Move(MatchEntity unit, Vector2 point) => Find(unit)?.MoveTo(point);

    public void Stop(MatchEntity unit) => Find(unit)?.Stop();

    public void Attack(MatchEntity unit, MatchEntity? target, byte skillSlot = 0) => Find(unit)?.Attack(target, skillSlot);

    public void StopAttack(MatchEntity unit) => Find(unit)?.StopAttack();

    public void SetAutoAttack(MatchEntity unit, bool on)
    {
        if (Find(unit) is { } machine)
        {
            machine.AutoAttack = on;
        }
    }

    public bool IsAttacking(MatchEntity unit) => Find(unit)?.hasTarget ?? false;

    public void Kill(MatchEntity unit) => Find(unit)?.Die();

    public void Clear()
    {
        for (int i = 0; i < machineOrder.Count; i++)
        {
            machineOrder[i].StopAttack();
            machineOrder[i].Stop();
        }
    }

    /// <summary>The nearest shown entity of another player; ties keep the earlier one, and listed dead ones count.</summary>
    public MatchEntity? GetClosestTarget(MatchEntity entity)
    {
        MatchEntity? best = null;
        var bestDistance = float.MaxValue;
        for (int i = 0; i < entities.Count; i++)
        {
            var other = entities[i];
            if (ReferenceEquals(other, entity) || ReferenceEquals(other.player, entity.player) || !other.IsVisible)
            {
                continue;
            }
            var distance = Vector2.Distance(other.pos, entity.pos);
            if (distance < bestDistance)
            {
                best = other;
                bestDistance = distance;
            }
        }
        return best;
    }

    /// <summary>One tick: the clock, every machine, the impacts due, then the push apart.</summary>
    public void Update(float deltaTime)
    {
        matchTime += deltaTime;
        for (int i = 0; i < machineOrder.Count; i++)
        {
            machineOrder[i].Update(deltaTime);
        }
        UpdateSkills();
        solver.SolveCollisions();
    }

    private EntityMachine? Find(MatchEntity unit) => machines.GetValueOrDefault(unit);

    internal void Queue(ActiveSkill skill)
    {
        skill.queued++;
        activeSkills.Add(skill);
    }

    internal ActiveSkill RentSkill(MatchEntity? source, MatchEntity? target, Vector2 targetPos, byte skillSlot, MatchSkillData skill,
        float interval, float cooldown, uint teamId) =>
        (freeSkills.Count > 0 ? freeSkills.Pop() : new ActiveSkill()).Set(source, target, targetPos, skillSlot, skill, interval, cooldown, teamId);

    /// <summary>Its user has ended it: back to the pool once its last impact has landed.</summary>
    internal void EndSkill(ActiveSkill skill)
    {
        skill.ended = true;
        RecycleIfDone(skill);
    }

    private void RecycleIfDone(ActiveSkill skill)
    {
        if (!skill.ended || skill.queued > 0)
        {
            return;
        }
        skill.skill.Release();
        skill.Set(null, null, default, 0, null!, 0f, 0f, 0);
        freeSkills.Push(skill);
    }

    private void UpdateSkills()
    {
        for (int i = activeSkills.Count - 1; i >= 0; i--)
        {
            if (i >= activeSkills.Count)
            {
                continue;
            }
            var entry = activeSkills[i];
            if (entry.skill.end > matchTime)
            {
                continue;
            }
            activeSkills.RemoveAt(i);
            Resolve(entry);
            entry.queued--;
            RecycleIfDone(entry);
        }
    }

    private void Resolve(ActiveSkill entry)
    {
        var area = StaticRegistry.GetEntityComponent<GMatchAreaSkill>(entry.skill.staticId);
        victims.Clear();
        if (entry.target is { } target)
        {
            if (target.IsDead())
            {
                return;
            }
            if (area is null)
            {
                victims.Add(target);
            }
            else
            {
                foreach (var other in entities)
                {
                    if (!ReferenceEquals(other.player, entry.source?.player) && other.IsVisible
                        && Vector2.Distance(other.pos, target.pos) < (other.data?.viewVolume ?? 0) + area.radii)
                    {
                        victims.Add(other);
                    }
                }
            }
        }
        else if (area is not null)
        {
            foreach (var other in entities)
            {
                if (other.IsVisible && other.player is { } owner && owner.data.teamId != entry.teamId
                    && Vector2.Distance(other.pos, entry.targetPos) < (other.data?.viewVolume ?? 0) + area.radii)
                {
                    victims.Add(other);
                }
            }
        }
        else
        {
            return;
        }
        foreach (var victim in victims)
        {
            Damage(victim, entry);
        }
        victims.Clear();
        if (area is not null)
        {
            onAreaDamage?.Invoke(entry.targetPos, area.radii);
        }
    }

    private void Damage(MatchEntity victim, ActiveSkill entry)
    {
        if (victim.attr is not { } attributes)
        {
            return;
        }
        var health = (int)Math.Max(0L, attributes.health - (long)entry.skill.value);
        attributes.health = health;
        if (victim.preventDie || health > 0)
        {
            victim.TakeDamage(entry.skillSlot, entry.skill.assetId, entry.skill.value);
        }
        else
        {
            Kill(victim);
            RemoveEntity(victim);
        }
        victim.UpdateAttributes(attributes);
    }
}
