/*
 * Runs the scene side of a shooting unit's skills in two weapon slots. OnUseSkill marks a slot as
 * in use; slot 1 then fires at once, while slot 0 sets animation flags and fires when PlayBullet
 * or StartAttack is called. SpawnBullet stores the skill, source and target in the slot's pending
 * fields and requests the ammunition, which Arrive starts, either inside that request or later
 * when loading ends. OnEndSkill interrupts the skill, catches up a missed shot, or just ends it.
 * InitStatemachines decides whether the unit has a separate turret, and aiming and updating follow
 * that choice.
 */
using System.Numerics;
using Engine.Core;
using Halvern.Match.Ammo;
using Halvern.Unit.States;
using Kestrune.Sprites;
using Kestrune.Pool;
using Nexor.Stavex;
using CancellationToken = Halvern.Content.CancellationToken;

namespace Halvern.Match;

/// <summary>
/// The scene object of a unit that shoots: it aims (with a separate turret when it has one), times its shot animation
/// to the bullet's start, launches and cancels its ammunition per weapon slot, and fires a shot that a death cut short.
/// </summary>
public class MatchEntityShot : MatchEntityScene
{
    /// <summary>
    /// Null, or the same player as mainSpritePlayer, means the unit has no turret and its whole
    /// body turns to the target.
    /// </summary>
    public SpriteAnimationPlayer? shotPlayer;
    public GameObject? targetEffectTemplate;

    // Not readonly: the cloner shares readonly arrays between a template's copies, and each shooter needs its own.
    private bool[] isUsingSlot = new bool[2];
    private List<MatchAmmoScene>?[] activeAmmo = new List<MatchAmmoScene>?[2];
    /// <summary>
    /// Loads not yet answered, oldest first. CancelAmmos cancels them but leaves them listed;
    /// Arrive disposes and removes one per callback.
    /// </summary>
    private List<CancellationToken>?[] activeTokens = new List<CancellationToken>?[2];
    private bool hasTurret;
    private Transform? _turret;
    private bool shouldUpdateTurretmachine;
    private SVStateMachine<UnitContext>? turretMachine;
    private MatchTargettingEffect? targetttingEffect;
    private Action<SimplePoolableObject?>?[] arrivals = new Action<SimplePoolableObject?>?[2];
    /// <summary>
    /// Holds one reference on the pooled skill of the slot's last shot, from SpawnBullet until the
    /// next shot replaces it or OnDeactivate releases it.
    /// </summary>
    private MatchSkillData?[] pendingSkill = new MatchSkillData?[2];
    private MatchEntity?[] pendingTarget = new MatchEntity?[2];
    private MatchEntity?[] pendingSource = new MatchEntity?[2];

    public Transform Turret => _turret ?? transform;

    public bool HasTurret => hasTurret;

    public SVStateMachine<UnitContext>? TurretMachine => turretMachine;

    /// <summary>Ammunition of a slot in flight (tests and the test entry count it).</summary>
    public int FlyingAmmo(int slot) => activeAmmo[slot]?.Count ?? 0;

    public int PendingAmmo(int slot) => activeTokens[slot]?.Count ?? 0;

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        // A clone starts with empty slots of its own. The callbacks in arrivals capture the
        // shooter that made them, so a shared array would deliver a clone's ammunition to its
        // source. The pending skills are dropped without Release because their holds belong to the
        // source.
        isUsingSlot = new bool[2];
        activeAmmo = new List<MatchAmmoScene>?[2];
        activeTokens = new List<CancellationToken>?[2];
        arrivals = new Action<SimplePoolableObject?>?[2];
        pendingSkill = new MatchSkillData?[2];
        pendingTarget = new MatchEntity?[2];
        pendingSource = new MatchEntity?[2];
        turretMachine = null;
        targetttingEffect = null;
        hasTurret = false;
        shouldUpdateTurretmachine = false;
        _turret = null;
    }

    protected override void InitStatemachines()
    {
        base.InitStatemachines();
        if (stateMachine is null || baseContext is null)
        {
            return;
        }
        // Without a turret the body's machine doubles as the turret machine, so the shooting
        // states below are added to it and Update has no second machine to step. With a turret, a
        // new machine gets its own context around shotPlayer, starts in Idle and also needs Move.
        if (shotPlayer is null || shotPlayer == mainSpritePlayer)
        {
            hasTurret = false;
            _turret = transform;
            turretMachine = stateMachine;
            baseContext.supportTarget = true;
        }
        else
        {
            hasTurret = true;
            _turret = shotPlayer.transform;
            shouldUpdateTurretmachine = true;
            shotPlayer.SetMessageTarget(gameObject);
            var context = new UnitContext(shotPlayer.gameObject.name, unitSprite!, this, shotPlayer, animationPlayer, audioController) { supportTarget = true };
            turretMachine = new SVStateMachine<UnitContext>(context, new Idle());
            turretMachine.addState(new Move());
        }
        turretMachine.addState(new IdleTarget());
        turretMachine.addState(new IdleToTarget());
        turretMachine.addState(new TargetToIdle());
        turretMachine.addState(new PreShot());
        turretMachine.addState(new Shot());
        turretMachine.addState(new PreAttack());
        turretMachine.addState(new Attack());
        turretMachine.addState(new PostAttack());
    }

    public override void Update()
    {
        base.Update();
        if (shouldUpdateTurretmachine)
        {
            turretMachine!.update(Engine.Timing.Time.deltaTime);
        }
    }

    protected override void UpdateOrientation()
    {
        if (entity is null)
        {
            return;
        }
        var target = entity.MainTarget;
        if (!hasTurret && target is not null)
        {
            var to = target.worldPos - entity.worldPos;
            // A squared length of 1e-8 is a distance of 0.0001. Below that the direction is
            // meaningless, and normalizing a zero vector would give NaN, so the old orientation
            // stays.
            if (to.LengthSquared() > 1e-8f)
            {
                to = Vector3.Normalize(to);
                foreach (var p in animationPlayers)
                {
                    p.Orientation = to;
                }
            }
        }
        else
        {
            base.UpdateOrientation();
        }
        if (hasTurret)
        {
            // The turret follows the target while the body keeps the base orientation; with no
            // target it points where the unit faces.
            shotPlayer!.Orientation = target is not null ? target.worldPos - entity.worldPos : entity.worldDir;
        }
    }

    public override void OnPlacing()
    {
        base.OnPlacing();
        if (hasTurret)
        {
            shotPlayer!.Orientation = new Vector3(0f, 0f, -1f);
        }
    }

    /// <summary>
    /// The slot is ignored: hasTarget reflects the main target whichever slot changed.
    /// </summary>
    public override void OnTargetChanged(int slot, double time) => hasTarget = entity?.MainTarget is not null;

    public override void OnWillChangeTarget(int slot, double time)
    {
        // The cast to uint turns a negative slot into a huge number, so one comparison rejects
        // both ends of the range. A slot in use gets its missed shot checked here, before the old
        // target is replaced.
        if ((uint)slot < 2 && isUsingSlot[slot])
        {
            CheckShouldHaveShot(slot, time);
        }
    }

    public override void OnUseSkill(int slot)
    {
        if (!isValid || (uint)slot >= 2)
        {
            return;
        }
        isUsingSlot[slot] = true;
        // Slot 1 has no animation to wait for. For slot 0 the code below only prepares the flags,
        // and the bullet follows from PlayBullet or StartAttack.
        if (slot != 0)
        {
            SpawnBullet(slot);
            return;
        }
        isInterupt = false;
        var skill = entity!.GetSkillData(0);
        if (skill is null)
        {
            return;
        }
        bulletStart = (float)skill.start;
        // One flag or the other is set, never both: maxSalves 1 gives a single shot (isShotting),
        // maxSalves 3 a sustained attack (isAttacking).
        isShotting = skill.maxSalves < 2;
        isAttacking = skill.maxSalves > 1;
        ShowTargettingEffect(skill);
    }

    private void ShowTargettingEffect(MatchSkillData skill)
    {
        if (targetEffectTemplate is null)
        {
            return;
        }
        // The effect is instantiated once at its first use and then aimed again for later skills.
        if (targetttingEffect is null)
        {
            var made = EngineObject.Instantiate(targetEffectTemplate);
            targetttingEffect = made.GetComponent<MatchTargettingEffect>();
        }
        targetttingEffect?.Target(entity?.GetTarget(0), skill);
    }

    private void HideTargettingEffect() => targetttingEffect?.Stop();

    /// <summary>Fires the pending bullet of a slot: once per skill use, never for an interrupted one.</summary>
    public void SpawnBullet(int slot)
    {
        if (entity is null)
        {
            return;
        }
        var skill = entity.GetSkillData(slot);
        if (skill is null || skill.hasPlayBullet || skill.assetId.Length == 0 || skill.isInterupt)
        {
            return;
        }
        // Set before the death check, so a dead shooter with salves left, say salve 1 of 3, uses
        // up its bullet without firing and later calls return early.
        skill.hasPlayBullet = true;
        if (entity.IsDead() && skill.salve < skill.maxSalves)
        {
            return;
        }
        // Hold comes before Release because the pending skill may be this same object; releasing
        // first could drop its last reference and send it back to the pool while still needed.
        skill.Hold();
        pendingSkill[slot]?.Release();
        // The pending fields must be filled before the ammunition is requested below, since the
        // callback can run inside that request and reads them.
        pendingSkill[slot] = skill;
        pendingTarget[slot] = entity.GetTarget(slot);
        pendingSource[slot] = entity;
        if (unitSprite?.muzzleEffect is { } flash)
        {
            unitSprite.PlayProjectileFX(flash);
        }
        MatchManagerState.Current.onEntityShot?.Invoke(entity, skill);
        // One callback per slot, made once: a shot served at once from its pool allocates nothing.
        var arrive = arrivals[slot] ??= slot == 0 ? obj => Arrive(0, obj) : obj => Arrive(1, obj);
        // Served at once, the callback has run and there is no token; a token means the ammunition is still loading.
        var token = MatchContent.InstanceSkillByID(skill.assetId, arrive);
        if (token is not null)
        {
            (activeTokens[slot] ??= new List<CancellationToken>(2)).Add(token);
        }
    }

    private void Arrive(int slot, SimplePoolableObject? obj)
    {
        if (activeTokens[slot] is { Count: > 0 } pending)
        {
            pending[0].Dispose();
            pending.RemoveAt(0);
        }
        var skill = pendingSkill[slot];
        // Nothing is started when the load was cancelled (obj is null), the object is no
        // MatchAmmoScene, the shooter is no longer valid, or OnDeactivate has cleared the pending
        // skill. An object that did arrive goes back to its pool.
        if (obj is not MatchAmmoScene ammo || !isValid || skill is null)
        {
            obj?.PutInPool();
            return;
        }
        ammo.Init((byte)slot, skill, pendingSource[slot], pendingTarget[slot]);
        (activeAmmo[slot] ??= new List<MatchAmmoScene>(4)).Add(ammo);
    }

    public override void PlayBullet()
    {
        isShotting = false;
        SpawnBullet(0);
    }

    public override void StartAttack() => SpawnBullet(0);

    public override void StopAttack() => CancelAmmos(0);

    public override void OnEndSkill(int slot, MatchSkillEndData end)
    {
        base.OnEndSkill(slot, end);
        HideTargettingEffect();
        if ((uint)slot >= 2 || !isUsingSlot[slot])
        {
            return;
        }
        isUsingSlot[slot] = false;
        if (slot == 0)
        {
            isAttacking = false;
        }
        var skill = entity?.GetSkillData(slot);
        // Ending before the shot's start, or with salves left, counts as an interruption: with
        // start 2.0, an end at 1.5 interrupts, and so does an end at 2.5 on salve 1 of 3. Setting
        // isInterupt also stops any later SpawnBullet for this skill.
        if (skill is not null && (end.time < skill.start || skill.salve < skill.maxSalves))
        {
            skill.isInterupt = true;
            if (slot == 0)
            {
                isShotting = false;
                isInterupt = true;
            }
            CancelAmmos(slot);
        }
        else if (entity is not null && entity.IsDead())
        {
            CheckShouldHaveShot(slot, end.time);
        }
        // Salvo ammunition (beams, bursts) never ends by itself: it goes back to its pool with its skill.
        PoolSalvoAmmo(slot);
        // This only forgets the ammunition. A plain bullet still in flight goes on, and a later
        // CancelAmmos no longer reaches it.
        activeAmmo[slot]?.Clear();
    }

    private void PoolSalvoAmmo(int slot)
    {
        if (activeAmmo[slot] is not { Count: > 0 } list)
        {
            return;
        }
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var ammo = list[i];
            if (ammo.isSkillSalveBased() && ammo.activated)
            {
                ammo.PutInPool();
            }
        }
    }

    /// <summary>Pools the slot's flying ammunition and cancels what is still loading.</summary>
    public void CancelAmmos(int slot)
    {
        if (activeAmmo[slot] is { } list)
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (list[i].activated)
                {
                    list[i].PutInPool();
                }
            }
            list.Clear();
        }
        // Cancelled loads still call back (with nothing) and give their tokens back there.
        if (activeTokens[slot] is { } pending)
        {
            // Arrive removes entries from this same list, so a token's callback must not run
            // inside this loop: changing a list while it is enumerated throws.
            foreach (var token in pending)
            {
                token.Cancel();
            }
        }
    }

    /// <summary>Fires a bullet whose animation a death or a target change cut short.</summary>
    private void CheckShouldHaveShot(int slot, double time)
    {
        if (entity is null || !isValid)
        {
            return;
        }
        var skill = entity.GetSkillData(slot);
        var target = entity.GetTarget(slot);
        if (skill is null || target is null || skill.hasPlayBullet || skill.isInterupt)
        {
            return;
        }
        // The bullet is owed only if shooter and target both outlived its start, all salves are
        // reached and the start has passed. With start 2.0, salve 1 of 1, shooter dead at 2.3,
        // target dead at 3.0 and time 2.4, it fires; a target dead at 1.8 gets none.
        if (target.DeathTime > skill.start && skill.start < entity.DeathTime && skill.salve >= skill.maxSalves && time > skill.start)
        {
            SpawnBullet(slot);
        }
    }

    protected override void OnDeactivate()
    {
        // Every slot's ammunition leaves with its shooter, salvo or not, and pending loads are cancelled.
        CancelAmmos(0);
        CancelAmmos(1);
        for (int slot = 0; slot < 2; slot++)
        {
            isUsingSlot[slot] = false;
            // With the skill released and set to null, a load that still answers after this finds
            // nothing to start in Arrive and its object is pooled.
            pendingSkill[slot]?.Release();
            pendingSkill[slot] = null;
            pendingTarget[slot] = null;
            pendingSource[slot] = null;
        }
        HideTargettingEffect();
        base.OnDeactivate();
    }
}
