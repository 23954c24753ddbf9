namespace Halvern.Offline.Match;

/// <summary>What a hero does on its player's orders; the values are the ones the hero record reports.</summary>
public enum HeroOrderState : uint
{
    /// <summary>No order: it fights what comes near, never far from where it stopped.</summary>
    Idle = 0,

    /// <summary>Walking to the order's point.</summary>
    Moving = 1,

    /// <summary>Chasing and attacking the order's target.</summary>
    Attacking = 2,
}
