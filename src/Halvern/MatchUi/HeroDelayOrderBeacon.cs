using Halvern.Manager;
using Halvern.Match;

namespace Halvern.UI.Match;

/// <summary>A hero order given later: a walk to the beacon's point, or an attack on a unit.</summary>
public sealed class HeroDelayOrderBeacon : DelayOrderBeacon
{
    private MatchEntity? target;

    /// <summary>Attacks <paramref name="entity"/> when the timer runs out; none walks to the point.</summary>
    public void SetTarget(MatchEntity? entity)
    {
        target = entity;
        if (entity is not null)
        {
            SetPosition(entity.worldPos);
        }
    }

    protected override void CallOrder()
    {
        if (target is { } entity)
        {
            if (!entity.IsDead())
            {
                MatchManager.HeroAttack(entity, null);
            }
        }
        else
        {
            MatchManager.HeroMove(targetPos, null);
        }
    }

    protected override void OnDeactivate()
    {
        target = null;
        base.OnDeactivate();
    }
}
