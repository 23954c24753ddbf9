namespace Halvern;

/// <summary>The combat mode of a match.</summary>
public enum EMatchCombatState
{
    Normal = 0,
    Boost = 1,
    Overtime = 2,
}
