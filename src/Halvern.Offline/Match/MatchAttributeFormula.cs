namespace Halvern.Offline.Match;

/// <summary>
/// The level rule of an attribute: base × (1 + multi × f(level, rarity)) + abs × level. The one place the match asks
/// for it, so it can follow the shared rule of the card screens.
/// </summary>
public static class MatchAttributeFormula
{
    public static double Final(double baseVal, double baseMulti, double baseAbs, int level, int rarity, double[,] levelTable)
    {
        var rows = levelTable.GetLength(0);
        var l = Math.Clamp(level, 0, Math.Max(0, rows - 1));
        var column = rarity is >= 0 and <= 4 ? rarity : 0;
        var f = rows == 0 ? 0 : levelTable[l, column];
        return baseVal * (1 + baseMulti * f) + baseAbs * l;
    }

    /// <summary>Whole-number attributes round half away from zero.</summary>
    public static int Whole(double value) => (int)Math.Round(value, MidpointRounding.AwayFromZero);
}
