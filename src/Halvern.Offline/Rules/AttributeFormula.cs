namespace Halvern.Offline.Rules;

/// <summary>
/// The level rule of an attribute, the one place both the card screens (through GetFinalAttribute) and the match
/// compute it: base × (1 + multi × f(level, rarity)) + abs × level, with the level clamped to the table and an unknown
/// rarity read as the first column.
/// </summary>
public static class AttributeFormula
{
    public static double Final(double baseVal, double baseMulti, double baseAbs, int level, int rarity, double[,] levelTable)
    {
        var rows = levelTable.GetLength(0);
        var l = Math.Clamp(level, 0, Math.Max(0, rows - 1));
        var column = rarity >= 0 && rarity < levelTable.GetLength(1) ? rarity : 0;
        var f = rows == 0 ? 0 : levelTable[l, column];
        return (baseVal * (1 + (baseMulti * f))) + (baseAbs * l);
    }
}
