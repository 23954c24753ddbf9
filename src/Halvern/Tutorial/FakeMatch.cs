using System.Numerics;
using Halvern.StaticData;
using Halvern.Match;
using Halvern.StaticData.Data;
using StaticRegistry = Halvern.StaticData.StaticData;

namespace Halvern.Tutorial;

/// <summary>
/// The client's own small match, without the native library: it makes the registry, its two players, entities and
/// deployments through the same constructors the native stream uses, and walks, aims and strikes them on its own clock.
/// Only what the unit sandbox uses exists so far; the first battle completes it.
/// </summary>
public sealed class FakeMatch
{
    private static FakeMatch? instance;

    private readonly Dictionary<MatchEntity, Machine> machines = new();
    private readonly List<MatchEntity> entities = new();
    private ulong entityCount;

    public FakeMatch()
    {
        MatchGame.CreateMatchInstance(new MatchInstanceData());
        new MatchPlayer().Setup(0, new MatchPlayerData { name = "Player", owner = 0, teamId = 0, isHuman = true });
        new MatchPlayer().Setup(1, new MatchPlayerData { name = "AI", owner = 1, teamId = 1 });
        instance = this;
    }

    /// <summary>The clock of the live local match; 0 without one.</summary>
    public static double Time => instance?.matchTime ?? 0;

    public static bool IsActive => instance is not null;

    public float matchTime { get; private set; }

    public IReadOnlyList<MatchEntity> Entities => entities;

    public void Destroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    /// <summary>The first unit-like static entity whose scene asset is <paramref name="assetId"/>; all ones for none.</summary>
    public static ulong GetMatchEntityForAssetId(string assetId)
    {
        foreach (var entity in StaticRegistry.GetEntitiesPerTypes(
            StaticRegistry.EntityType.MatchFactory, StaticRegistry.EntityType.MatchMobile, StaticRegistry.EntityType.MatchTower,
            StaticRegistry.EntityType.MatchSupport, StaticRegistry.EntityType.MatchEntity, StaticRegistry.EntityType.MatchTitan))
        {
            if (entity.GetComponent<GMatchEntity>()?.sceneAssetId == assetId)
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

    public unsafe MatchEntity? CreateEntity(ulong staticId, bool enemy = false)
    {
        var look = StaticRegistry.GetEntityComponent<GMatchEntity>(staticId);
        var obj = StaticRegistry.GetEntityComponent<GMatchObj>(staticId);
        if (look is null || obj is null)
        {
            return null;
        }
        var skill = StaticRegistry.GetEntityComponent<GMatchSkill>(obj.skillSlotMain);
        var speed = StaticRegistry.GetEntityComponent<GMatchMobile>(staticId)?.speed ?? 0;
        var text = System.Runtime.InteropServices.Marshal.StringToCoTaskMemUTF8(look.sceneAssetId);
        MatchEntityData data;
        try
        {
            data = new MatchEntityData(new DllMatchEntityData
            {
                assetId = text, staticId = staticId, viewVolume = obj.viewVolume, lifeTime = matchTime, maxLifeTime = obj.maxLifeTime,
                spawnLockTime = obj.spawnLockTime, targetable = 1,
            });
        }
        finally
        {
            System.Runtime.InteropServices.Marshal.FreeCoTaskMem(text);
        }
        data.playerId = enemy ? 1u : 0u;
        var attributes = new MatchEntityAttributes
        {
            maxhealth = obj.health, health = obj.health, viewDist = obj.viewDistance, speed = speed / 1000f,
            damage = skill?.damage ?? 0, cooldown = (skill?.coolDown ?? 0) * 0.001f,
            minSkillRange = skill?.minUseRange ?? 0, maxSkillRange = skill?.maxUseRange ?? 0,
        };
        var entity = new MatchEntity();
        entity.Setup(entityCount++, data, attributes);
        entities.Add(entity);
        machines[entity] = new Machine(this, entity, obj);
        return entity;
    }

    public MatchDeployment? CreateDeployment(string assetId, Vector2 pos, bool enemy = false)
    {
        foreach (var entity in StaticRegistry.GetEntitiesPerTypes(StaticRegistry.EntityType.DeploymentSingleLine, StaticRegistry.EntityType.DeploymentSinglePoint))
        {
            if (entity.GetComponent<GMatchDeployBehaviour>()?.sceneAssetId != assetId)
            {
                continue;
            }
            var deployment = new MatchDeployment();
            deployment.Setup(entityCount++, new MatchDeploymentData(default)
            {
                assetId = assetId, behaviourAssetId = assetId, playerId = enemy ? 1u : 0u, startTime = matchTime,
                behaviour = entity.GetComponent<GMatchDeploySingleLine>() is not null ? "SingleLine" : "SinglePoint",
                actions = new[] { new MatchDeployActionData(new DllMatchDeployActionData { posX = pos.X, posY = pos.Y, startTime = matchTime, endTime = matchTime + 0.5 }) },
            }, pos.X, pos.Y);
            return deployment;
        }
        return null;
    }

    public void Spawn(MatchEntity unit) => Find(unit)?.Spawn();

    public void Move(MatchEntity unit, Vector2 point) => Find(unit)?.MoveTo(point);

    public void Stop(MatchEntity unit) => Find(unit)?.Stop();

    public void Attack(MatchEntity unit, MatchEntity target, byte skillSlot = 0) => Find(unit)?.Attack(target, skillSlot);

    public void StopAttack(MatchEntity unit) => Find(unit)?.StopAttack();

    public bool IsAttacking(MatchEntity unit) => Find(unit)?.HasTarget ?? false;

    public void Kill(MatchEntity unit) => Find(unit)?.Die();

    public void Clear()
    {
        foreach (var machine in machines.Values)
        {
            machine.StopAttack();
            machine.Stop();
        }
    }

    public void Update(float deltaTime)
    {
        matchTime += deltaTime;
        foreach (var machine in machines.Values.ToArray())
        {
            machine.Update(deltaTime);
        }
    }

    private Machine? Find(MatchEntity unit) => machines.GetValueOrDefault(unit);

    /// <summary>One entity's behaviour: walking to a point, striking a target with its skill on its cooldown.</summary>
    private sealed class Machine(FakeMatch match, MatchEntity entity, GMatchObj obj)
    {
        private MatchEntity? target;
        private byte slot;
        private double cooldown;
        private double spawnCooldown = match.matchTime + obj.spawnLockTime;
        private Vector2 dstPos = entity.pos;
        private bool needMove;
        private MatchSkillData? active;

        public bool HasTarget => target is not null;

        public void Attack(MatchEntity victim, byte skillSlot)
        {
            target = victim;
            slot = skillSlot;
        }

        public void StopAttack()
        {
            target = null;
            entity.SetTarget(0, null, match.matchTime);
            entity.SetTarget(1, null, match.matchTime);
            EndSkill();
        }

        public void MoveTo(Vector2 point)
        {
            dstPos = point;
            needMove = true;
            entity.SetTarget(0, null, match.matchTime);
            entity.SetTarget(1, null, match.matchTime);
            EndSkill();
        }

        public void Stop() => dstPos = entity.pos;

        public void Spawn()
        {
            entity.GetScene()?.SetEntity(entity);
            entity.Spawn();
            spawnCooldown = match.matchTime + obj.spawnLockTime;
        }

        public void Die()
        {
            if (entity.preventDie)
            {
                return;
            }
            entity.Die(match.matchTime);
            target = null;
            EndSkill();
            Stop();
        }

        public void Update(float dt)
        {
            if (entity.IsDead() || match.matchTime < spawnCooldown)
            {
                return;
            }
            if (needMove)
            {
                Walk(dstPos, dt, 0f);
                if (Vector2.Distance(entity.pos, dstPos) < 0.01f)
                {
                    needMove = false;
                }
                return;
            }
            if (target is null || target.IsDead() || entity.attr is not { } attr)
            {
                return;
            }
            var distance = Vector2.Distance(entity.pos, target.pos);
            if (distance > attr.maxSkillRange + (target.data?.viewVolume ?? 0))
            {
                Walk(target.pos, dt, attr.maxSkillRange);
                return;
            }
            entity.SetTarget(slot, target, match.matchTime);
            if (match.matchTime < cooldown)
            {
                return;
            }
            var skillId = slot == 0 ? obj.skillSlotMain : obj.skillSlotSecond;
            var use = MatchSkillData.GetSkillForStaticId(skillId, match.matchTime, entity.pos, target.pos, out _, out var wait);
            if (use is null)
            {
                return;
            }
            active = use;
            entity.UseSkill(slot, use, target);
            cooldown = match.matchTime + Math.Max(0.1, wait + (use.start - match.matchTime));
            if (target.attr is { } victim && !target.preventDie)
            {
                victim.health = Math.Max(0, victim.health - (int)use.value);
                target.UpdateAttributes(victim);
                target.TakeDamage(slot, use.assetId, use.value);
                if (victim.health == 0)
                {
                    match.Find(target)?.Die();
                }
            }
        }

        private void Walk(Vector2 towards, float dt, float stopAt)
        {
            var speed = entity.attr?.speed ?? 0f;
            var delta = towards - entity.pos;
            var length = delta.Length();
            if (speed <= 0 || length <= stopAt || length < 1e-5f)
            {
                return;
            }
            var step = Math.Min(speed * dt, length - stopAt);
            var dir = delta / length;
            entity.SetTransform(entity.pos + dir * step, dir);
        }

        private void EndSkill()
        {
            if (active is null)
            {
                return;
            }
            entity.EndSkill(slot, new MatchSkillEndData { time = match.matchTime, staticId = active.staticId, assetId = active.assetId });
            active = null;
        }
    }
}
