namespace Halvern.Offline.Match;

/// <summary>
/// The level rule of an attribute: base × (1 + multi × f(level, rarity)) + abs × level. The one place the match asks
/// for it, so it can follow the shared rule of the card screens.
/// </summary>
public static class MatchAttributeFormula
{
    public static double Final(double baseVal, double baseMulti, double baseAbs, int level, int rarity, double[,] levelTable) =>
        Rules.AttributeFormula.Final(baseVal, baseMulti, baseAbs, level, rarity, levelTable);

    /// <summary>Whole-number attributes round half away from zero.</summary>
    public static int Whole(double value) => (int)Math.Round(value, MidpointRounding.AwayFromZero);
}
