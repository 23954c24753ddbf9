namespace Halvern.Unit;

/// <summary>How one colour operation combines into a unit's tint.</summary>
public enum EColorOperation
{
    add = 0,
    multiply = 1,
}
