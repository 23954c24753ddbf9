using Kestrune.Pool;

namespace Halvern.Match;

/// <summary>The pooled visual of one buff on an entity, from its start to its end on the match clock.</summary>
public class MatchBuffScene : SimplePoolableObject
{
    public MatchEntity? Entity { get; private set; }

    public double startTime { get; set; }

    public double endTime { get; set; }

    public virtual void Setup(MatchEntity entity, double start, double end)
    {
        Entity = entity;
        startTime = start;
        endTime = end;
    }

    protected override void OnDeactivate()
    {
        Entity = null;
        base.OnDeactivate();
    }
}
