using System.Numerics;
using Kestrune.Pool;

namespace Halvern.Match;

/// <summary>
/// The pooled scene object of a unit, tower or hero: it follows its entity's position and is told of its spawn, death,
/// targets, skills and hits. The battlefield adds the pictures and animation on top of these operations.
/// </summary>
public class MatchEntityScene : SimplePoolableObject
{
    /// <summary>Raised by each entity scene object when it starts (the unit sandbox binds hand-placed units through it).</summary>
    public static event Action<MatchEntityScene>? onEntitySceneCreated;

    public MatchEntity? Entity { get; private set; }

    /// <summary>The last world position handed over.</summary>
    public Vector3 WorldPosition { get; private set; }

    /// <summary>How many hits flashed the unit (a count the tests and the overlay read).</summary>
    public int Hits { get; private set; }

    public bool Dead { get; private set; }

    public virtual void SetEntity(MatchEntity? entity) => Entity = entity;

    public virtual void SetWorldPosition(Vector3 worldPos, bool force)
    {
        WorldPosition = worldPos;
        transform.position = worldPos;
    }

    public virtual void OnSpawn() => Dead = false;

    public virtual void OnDie() => Dead = true;

    public virtual void OnWillChangeTarget(int slot, double time)
    {
    }

    public virtual void OnTargetChanged(int slot, double time)
    {
    }

    public virtual void OnUseSkill(int slot)
    {
    }

    public virtual void OnChainSkill(MatchSkillData skill, MatchEntity? target)
    {
    }

    public virtual void OnEndSkill(int slot, MatchSkillEndData end)
    {
    }

    public virtual void OnTakeDamage() => Hits++;

    protected override void Start()
    {
        base.Start();
        onEntitySceneCreated?.Invoke(this);
    }

    /// <summary>Deactivated, the object unlinks itself from its entity.</summary>
    protected override void OnDeactivate()
    {
        var entity = Entity;
        Entity = null;
        Dead = false;
        Hits = 0;
        entity?.HideScene(true);
        base.OnDeactivate();
    }

    internal static void ResetEvents() => onEntitySceneCreated = null;
}
