using Engine.Core;

namespace Halvern.Match.Buff;

/// <summary>One effect of a buff visual on its entity.</summary>
public abstract class MatchBuffComponent : Behaviour
{
    protected MatchEntity? entity;

    public virtual void Init(MatchEntity? bound) => entity = bound;

    public virtual void Deactivate() => entity = null;
}
