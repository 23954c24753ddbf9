namespace Halvern.Unit;

/// <summary>Which figure a unit template builds.</summary>
public enum UnitKind
{
    Character,
    Tank,
    Tower,
    Spell,
}
