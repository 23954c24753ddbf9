using System.Globalization;
using Engine.Mathematics;
using Engine.UI;
using Halvern.StaticData;
using Kestrune.Localisation;
using Kestrune.Pool;

namespace Halvern.Economy;

/// <summary>
/// One stat row of the card screens: the stat's name, its value at a level and, when there is a next level, what the
/// next level adds. The row template decides which texts exist; a missing text is simply not written.
/// </summary>
public class CardStatWidget : SimplePoolableObject
{
    /// <summary>The background of a stat that grows with the card's level.</summary>
    public static readonly Color upgradableColor = new(0.6745098f, 0.83137256f, 0.654902f, 1f);

    /// <summary>The background of a stat that stays the same at every level.</summary>
    public static readonly Color defaultColor = new(0.8509804f, 0.83137256f, 0.68235296f, 1f);

    public Image? statBackground;
    public Text? statName;
    public Text? value;
    public Text? nextValue;

    /// <summary>The stat shown, or null before the first <see cref="SetStat"/>.</summary>
    public CardStat? Stat { get; private set; }

    /// <summary>The level shown and the next level (-1: none).</summary>
    public int Level { get; private set; }

    public int NextLevel { get; private set; } = -1;

    public int Rarity { get; private set; }

    public virtual void SetStat(CardStat stat, int rarity, int level, int nextLevel)
    {
        ArgumentNullException.ThrowIfNull(stat);
        Stat = stat;
        Rarity = rarity;
        Level = level;
        NextLevel = nextLevel;
        if (statBackground is not null)
        {
            statBackground.color = IsUpgradable(stat) ? upgradableColor : defaultColor;
        }
        if (statName is not null)
        {
            statName.text = stat.nameLocId.Length > 0 ? Localisation.GetLocaleText("gui", stat.nameLocId, "text") : stat.statId;
        }
        if (value is not null)
        {
            value.text = FormatValue(stat, level, rarity);
        }
        if (nextValue is not null)
        {
            nextValue.text = FormatIncrease(stat, level, nextLevel, rarity);
        }
    }

    /// <summary>Whether the stat grows with the card's level.</summary>
    public static bool IsUpgradable(CardStat stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        return stat.baseMulti > 0 || stat.absolute > 0;
    }

    /// <summary>The value at a level: the stat's text, "min-max" for a range, else the value in the stat's format.</summary>
    public static string FormatValue(CardStat stat, int level, int rarity)
    {
        ArgumentNullException.ThrowIfNull(stat);
        if (stat.string_value.Length > 0)
        {
            return stat.string_value;
        }
        if (stat.max_value > 0)
        {
            return Format(stat, stat.GetValueAtLevel(level, rarity)) + "-" + Format(stat, stat.GetMaxValueAtLevel(level, rarity));
        }
        return Format(stat, stat.GetValueAtLevel(level, rarity));
    }

    /// <summary>
    /// What the next level changes: empty for no change or a text stat; a format that begins with its own sign ("+"
    /// or "-") is applied to the signed difference; any other gets "+" or "-" before the formatted size of the change.
    /// </summary>
    public static string FormatIncrease(CardStat stat, int level, int nextLevel, int rarity)
    {
        ArgumentNullException.ThrowIfNull(stat);
        if (stat.string_value.Length > 0 || nextLevel <= 0)
        {
            return string.Empty;
        }
        return FormatDifference(stat, stat.GetValueAtLevel(nextLevel, rarity) - stat.GetValueAtLevel(level, rarity));
    }

    /// <summary>A difference in the stat's format, signed as <see cref="FormatIncrease"/> says; empty for 0.</summary>
    public static string FormatDifference(CardStat stat, float diff)
    {
        ArgumentNullException.ThrowIfNull(stat);
        if (diff == 0f)
        {
            return string.Empty;
        }
        if (stat.format.StartsWith('+') || stat.format.StartsWith('-'))
        {
            return Format(stat, diff);
        }
        return (diff > 0f ? "+" : "-") + Format(stat, Math.Abs(diff));
    }

    /// <summary>A number in the stat's format; a format the number cannot fill shows the plain number.</summary>
    public static string Format(CardStat stat, float number)
    {
        ArgumentNullException.ThrowIfNull(stat);
        var rounded = MathF.Round(number, 2);
        try
        {
            return string.Format(CultureInfo.CurrentCulture, stat.format.Length > 0 ? stat.format : "{0}", rounded);
        }
        catch (FormatException)
        {
            return rounded.ToString(CultureInfo.CurrentCulture);
        }
    }
}
