/*
 * Holds one entity's match state and passes changes to the scene object bound to it, which may
 * arrive during the request, later or not at all. ShowScene requests the object, SetSceneData
 * binds it and brings it up to date, and HideScene unbinds it; state is kept even while none is
 * bound. Targets and skills sit in fixed slots, and a stored skill is held by reference count
 * until it is replaced or Discard runs. Unit and buff requests share one token list, so
 * CancelLoading ends both.
 */
using System.Numerics;
using CancellationToken = Halvern.Content.CancellationToken;

namespace Halvern.Match;

/// <summary>
/// One unit, tower or hero of the match: the model the native reports change, which forwards each change to its pooled
/// scene object while the battlefield is shown, and raises events for the overlay and the head-up display.
/// </summary>
public sealed class MatchEntity
{
    public const int SkillSlotCount = 2;

    /// <summary>The time of a living entity's death: none yet.</summary>
    public const double Alive = double.MaxValue;

    /// <summary>Clears every skill for good (the largest single-precision value).</summary>
    public const double Forever = 3.4028234663852886e38;

    /// <summary>
    /// Handlers are stored on MatchManagerState.Current, not here, so adding and removing one must
    /// meet the same Current. Die raises this with or without a scene object.
    /// </summary>
    public static event Action<MatchEntity>? onEntityDie { add => MatchManagerState.Current.onEntityDie += value; remove => MatchManagerState.Current.onEntityDie -= value; }

    /// <summary>A shown entity was hit (each blow or shot that lands, as its hit flash shows).</summary>
    public static event Action<MatchEntity>? onEntityHit { add => MatchManagerState.Current.onEntityHit += value; remove => MatchManagerState.Current.onEntityHit -= value; }

    /// <summary>A shown entity's ammunition left it (once per skill use, when its shot animation lets go).</summary>
    public static event Action<MatchEntity, MatchSkillData>? onEntityShot { add => MatchManagerState.Current.onEntityShot += value; remove => MatchManagerState.Current.onEntityShot -= value; }

    public event Action<MatchEntityAttributes>? onAttributeChanged;

    public event Action<MatchTitanAttributes>? onTitanAttributeChanged;

    public event Action<Vector3>? onEntityMoved;

    public ulong ctrlId;
    public MatchEntityData? data;
    public MatchEntityAttributes? attr;
    public MatchTitanAttributes? titanAttr;
    public Vector2 pos;
    public Vector2 dir;
    public Vector3 worldDir;
    public MatchPlayer? player;
    public double lastSkillTime;
    /// <summary>
    /// Handed to the scene with each position: true makes it jump there, false lets it glide after
    /// its first placement.
    /// </summary>
    public bool forcePosition;
    public bool preventDie;

    private readonly MatchEntity?[] targets = new MatchEntity?[SkillSlotCount];
    /// <summary>
    /// Each filled slot owns one Hold on its skill, taken in UseSkill. Ending a skill does not
    /// empty its slot.
    /// </summary>
    private readonly MatchSkillData?[] skills = new MatchSkillData?[SkillSlotCount];
    /// <summary>
    /// Ids enter here when a visual is requested, while buffObjects gains them only on arrival, so
    /// an id can be listed without an object.
    /// </summary>
    private readonly List<string> buffList = new();
    private readonly Dictionary<string, MatchBuffScene> buffObjects = new();
    /// <summary>
    /// Requests still waiting for their callback; one served during the call itself is not added.
    /// </summary>
    private readonly List<CancellationToken> tokens = new();
    private MatchEntityScene? sceneData;
    private double deathTime = Alive;
    private bool visible;

    /// <summary>
    /// The match plane maps to X and Z at height 0: pos (3, 5) becomes (3, 0, 5).
    /// </summary>
    public Vector3 worldPos => new(pos.X, 0f, pos.Y);

    public MatchEntity? MainTarget => targets[0];

    public double DeathTime => deathTime;

    /// <summary>Whether the scene object has been asked for (once in the entity's life).</summary>
    public bool IsVisible => visible;

    /// <summary>The buffs whose visuals were requested, in order.</summary>
    public IReadOnlyList<string> BuffIds => buffList;

    public MatchBuffScene? GetBuffScene(string id) => buffObjects.GetValueOrDefault(id);

    public int PendingRequests => tokens.Count;

    public void Setup(ulong id, MatchEntityData entityData, MatchEntityAttributes? attributes)
    {
        ctrlId = id;
        data = entityData;
        attr = attributes;
        // Registered last, so the match game receives an entity whose id, data and attributes are
        // already set.
        MatchGame.Instance()?.RegisterEntity(this);
    }

    public void Discard()
    {
        CancelLoading();
        // Unregistered first: on the result screen that ends the running skills, which needs them still held.
        MatchGame.Instance()?.UnregisterEnttiy(this);
        for (int slot = 0; slot < SkillSlotCount; slot++)
        {
            // Gives back the hold taken by UseSkill; emptying the slot keeps a second Discard from
            // releasing it twice.
            skills[slot]?.Release();
            skills[slot] = null;
        }
    }

    public void RegisterPlayer(MatchPlayer owner)
    {
        player = owner;
        owner.RegisterEntity(this);
    }

    public void UnregisterPlayer() => player?.UnregisterEntity(this);

    public void SetTransform(Vector2 position, Vector2 direction)
    {
        pos = position;
        dir = direction;
        worldDir = new Vector3(direction.X, 0f, direction.Y);
        // Without a scene the values are only stored, and SetSceneData applies the position on
        // binding. The direction needs no push, because the scene reads worldDir in its own
        // update.
        if (sceneData is not null)
        {
            ApplySceneTransform();
        }
    }

    public void ApplySceneTransform()
    {
        if (sceneData is null)
        {
            return;
        }
        sceneData.SetWorldPosition(worldPos, forcePosition);
        onEntityMoved?.Invoke(worldPos);
    }

    /// <summary>Asks for the scene object, once in the entity's life; an entity without an asset never gets one.</summary>
    public void ShowScene()
    {
        if (visible)
        {
            return;
        }
        // Set before the asset check and not reset by HideScene or CancelLoading, so neither a
        // missing asset nor a cancelled load leads to a second request.
        visible = true;
        if (data is null || data.assetId.Length == 0)
        {
            return;
        }
        CancellationToken? token = null;
        // The callback may run inside InstanceUnitByID, before token is assigned. Release then
        // gets null, and this flag keeps the finished request out of the list.
        var served = false;
        token = MatchContent.InstanceUnitByID(data.assetId, obj =>
        {
            served = true;
            Release(token);
            if (obj is MatchEntityScene scene)
            {
                SetSceneData(scene);
            }
            else
            {
                // An object of another type cannot be bound, so it goes back to its pool; null
                // means nothing arrived.
                obj?.PutInPool();
            }
        });
        if (token is not null && !served)
        {
            tokens.Add(token);
        }
    }

    public void SetSceneData(MatchEntityScene? scene)
    {
        sceneData = scene;
        if (scene is null)
        {
            return;
        }
        // The order matters: the position is placed first, then SetEntity decides whether the
        // scene is valid, which OnSpawn reads to choose between entering its spawn state now and
        // remembering it for its start.
        ApplySceneTransform();
        scene.SetEntity(this);
        scene.OnSpawn();
        // Attributes reported before the scene was bound requested no buff visuals, so they are
        // caught up here.
        UpdateBuffs();
    }

    /// <summary>Unbinds the scene object: pooled when alive or forced; a dead one finishes its death on its own.</summary>
    public void HideScene(bool force)
    {
        CancelLoading();
        if (sceneData is not null)
        {
            var scene = sceneData;
            // Cleared before pooling, because a scene being deactivated calls HideScene(true) on
            // its entity; a nested call then finds nothing left to unbind.
            sceneData = null;
            if (!IsDead() || force)
            {
                scene.SetEntity(null);
                if (scene.activated)
                {
                    scene.PutInPool();
                }
            }
        }
        ClearBuffs();
    }

    public void CancelLoading()
    {
        foreach (var token in tokens)
        {
            token.Cancel();
        }
        tokens.Clear();
    }

    public MatchEntityScene? GetScene() => sceneData;

    public void Die(double time)
    {
        if (IsDead())
        {
            return;
        }
        // Set before the scene and the listeners are told, so IsDead already answers true to them.
        // A later Die keeps this first time until Spawn resets it.
        deathTime = time;
        CancelLoading();
        sceneData?.OnDie();
        MatchManagerState.Current.onEntityDie?.Invoke(this);
        ClearSkills(time);
    }

    public void Spawn()
    {
        deathTime = Alive;
        sceneData?.OnSpawn();
    }

    public void Stop()
    {
        CancelLoading();
        ClearSkills(Forever);
    }

    /// <summary>
    /// Exact comparison works because Alive is assigned as a constant and not computed.
    /// </summary>
    public bool IsDead() => deathTime != Alive;

    public void SetTarget(int slot, MatchEntity? target, double time)
    {
        // The unsigned cast covers both ends in one test: slot -1 becomes 4294967295 and fails
        // just as 2 does. Setting the same target again raises no scene calls.
        if ((uint)slot >= SkillSlotCount || ReferenceEquals(targets[slot], target))
        {
            return;
        }
        // Called before the swap, so the scene can still read the old target through GetTarget;
        // the call after it sees the new one.
        sceneData?.OnWillChangeTarget(slot, time);
        targets[slot] = target;
        sceneData?.OnTargetChanged(slot, time);
    }

    public MatchEntity? GetTarget(int slot) => (uint)slot < SkillSlotCount ? targets[slot] : null;

    /// <summary>The next shot of the salvo held only raises its number; any other use replaces it and is shown.</summary>
    public void UseSkill(int slot, MatchSkillData skill, MatchEntity? target)
    {
        if ((uint)slot >= SkillSlotCount || IsDead())
        {
            return;
        }
        var held = skills[slot];
        // With salve 1 held, an incoming 2 only raises the held number, and the incoming copy is
        // not held. An incoming 1 or 3 replaces the skill and reaches the scene.
        if (held is not null && skill.salve == held.salve + 1)
        {
            held.salve = skill.salve;
            return;
        }
        // Held before the old one is let go: a caller may hand the same copy again.
        skill.Hold();
        held?.Release();
        skills[slot] = skill;
        sceneData?.OnUseSkill(slot);
    }

    public void ChainSkill(int slot, MatchSkillData skill, MatchEntity? target)
    {
        if ((uint)slot >= SkillSlotCount)
        {
            return;
        }
        sceneData?.OnChainSkill(slot, skill, target);
    }

    /// <summary>
    /// Works on a dead entity too, since Die ends its skills after setting the death time.
    /// </summary>
    public void EndSkill(int slot, MatchSkillEndData end)
    {
        if ((uint)slot >= SkillSlotCount)
        {
            return;
        }
        // An end older than the held skill's start belongs to an earlier use: with start 10, an
        // end at 9.5 leaves lastSkillTime alone. The scene is told either way.
        if (skills[slot] is { } held && end.time >= held.start)
        {
            lastSkillTime = end.time;
        }
        sceneData?.OnEndSkill(slot, end);
    }

    public void ClearSkills(double time)
    {
        var end = new MatchSkillEndData(time);
        for (var slot = 0; slot < SkillSlotCount; slot++)
        {
            // Slots stay filled after an end, so a skill that has already ended is reported again
            // with this time.
            if (skills[slot] is not null)
            {
                EndSkill(slot, end);
            }
        }
    }

    public MatchSkillData? GetSkillData(int slot) => (uint)slot < SkillSlotCount ? skills[slot] : null;

    /// <summary>
    /// Shows the hit only; the new health comes with UpdateAttributes.
    /// </summary>
    public void TakeDamage(int slot, string skillAssetId, uint damage)
    {
        if (sceneData is null)
        {
            return;
        }
        sceneData.OnTakeDamage();
        MatchManagerState.Current.onEntityHit?.Invoke(this);
    }

    public void UpdateAttributes(MatchEntityAttributes attributes)
    {
        attr = attributes;
        if (sceneData is not null)
        {
            UpdateBuffs();
        }
        onAttributeChanged?.Invoke(attributes);
    }

    public void UpdateTitanAttributes(MatchTitanAttributes attributes)
    {
        titanAttr = attributes;
        onTitanAttributeChanged?.Invoke(attributes);
    }

    /// <summary>
    /// Matches the visuals to the latest report: with a and b listed and b and c reported, a is
    /// removed, b gets new times and c is requested. A dead entity keeps what it has until
    /// HideScene.
    /// </summary>
    public void UpdateBuffs()
    {
        if (IsDead() || attr is null)
        {
            return;
        }
        // Runs backwards so that RemoveAt does not shift entries still to be checked.
        for (var i = buffList.Count - 1; i >= 0; i--)
        {
            var id = buffList[i];
            if (!HasBuff(attr.buffs, id))
            {
                RemoveBuff(id);
                buffList.RemoveAt(i);
            }
        }
        foreach (var buff in attr.buffs)
        {
            if (buffList.Contains(buff.assetId))
            {
                UpdateBuff(buff);
            }
            else
            {
                AddBuff(buff);
            }
        }
    }

    private static bool HasBuff(MatchEntityBuff[] buffs, string id)
    {
        foreach (var b in buffs)
        {
            if (b.assetId == id)
            {
                return true;
            }
        }
        return false;
    }

    public void AddBuff(MatchEntityBuff buff)
    {
        if (buff.assetId.Length == 0)
        {
            return;
        }
        var id = buff.assetId;
        // Listed before the request, because the callback may run at once and looks the id up
        // here.
        buffList.Add(id);
        CancellationToken? token = null;
        var served = false;
        token = MatchContent.InstanceBuffByID(id, obj =>
        {
            served = true;
            Release(token);
            if (obj is not MatchBuffScene visual)
            {
                obj?.PutInPool();
                return;
            }
            // The buff ended or was cleared while its visual was loading, so the visual is pooled
            // unused.
            if (!buffList.Contains(id))
            {
                visual.PutInPool();
                return;
            }
            visual.Setup(this, buff.startTime, buff.endTime);
            buffObjects[id] = visual;
        });
        if (token is not null && !served)
        {
            tokens.Add(token);
        }
    }

    public void UpdateBuff(MatchEntityBuff buff)
    {
        if (buff.assetId.Length != 0 && buffObjects.TryGetValue(buff.assetId, out var visual) && !visual.isDestroyed)
        {
            visual.startTime = buff.startTime;
            visual.endTime = buff.endTime;
        }
    }

    /// <summary>
    /// Leaves buffList to the caller: ClearBuffs is enumerating it during this call, and
    /// UpdateBuffs removes by index.
    /// </summary>
    public void RemoveBuff(string id)
    {
        if (id.Length == 0 || !buffObjects.Remove(id, out var visual))
        {
            return;
        }
        if (!visual.isDestroyed && visual.activated)
        {
            visual.PutInPool();
        }
    }

    public void ClearBuffs()
    {
        foreach (var id in buffList)
        {
            RemoveBuff(id);
        }
        buffList.Clear();
    }

    private void Release(CancellationToken? token)
    {
        // The token is null when the callback ran inside its request; otherwise only one still
        // listed is disposed.
        if (token is not null && tokens.Remove(token))
        {
            token.Dispose();
        }
    }
}
