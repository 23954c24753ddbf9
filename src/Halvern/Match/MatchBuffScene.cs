using Engine.Core;
using Halvern.Match.Buff;
using Kestrune.Pool;

namespace Halvern.Match;

/// <summary>
/// The pooled visual of one buff on an entity: it follows the entity over the ground and initialises its buff
/// components (tints, pulses, decals), which take their operations back out of the unit's stacks when it is pooled.
/// </summary>
public class MatchBuffScene : SimplePoolableObject, IUpdate
{
    private MatchBuffComponent[]? buffComponents;

    public MatchEntity? Entity { get; private set; }

    public double startTime { get; set; }

    public double endTime { get; set; }

    protected override void OnCloned(Component source)
    {
        base.OnCloned(source);
        buffComponents = null;
        Entity = null;
    }

    /// <summary>Stores the entity and times; the components start only for a living entity.</summary>
    public virtual void Setup(MatchEntity entity, double start, double end)
    {
        Entity = entity;
        startTime = start;
        endTime = end;
        if (!entity.IsDead())
        {
            Init();
        }
    }

    public void UpdateTime(double start, double end)
    {
        startTime = start;
        endTime = end;
    }

    public virtual void Init()
    {
        buffComponents ??= GetComponentsInChildren<MatchBuffComponent>(true);
        foreach (var c in buffComponents)
        {
            c.Init(Entity);
        }
        Follow();
    }

    public void Update() => Follow();

    private void Follow()
    {
        if (Entity is { } e)
        {
            transform.position = new System.Numerics.Vector3(e.pos.X, 0f, e.pos.Y);
        }
    }

    protected override void OnDeactivate()
    {
        Entity = null;
        if (buffComponents is not null)
        {
            foreach (var c in buffComponents)
            {
                c?.Deactivate();
            }
        }
        base.OnDeactivate();
    }
}
