using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Halvern.StaticData;
using Kestrune.Localisation;
using Kestrune.Pool;

namespace Halvern.Economy;

/// <summary>
/// One stat row of the card screens: the stat's icon and name, tinted by whether it grows with the card's level. Its
/// kinds add the value (<see cref="CardStatValueWidget"/>), a range (<see cref="CardStatMinMaxValueWidget"/>), a
/// text (<see cref="CardStatLabelWidget"/>) or details (<see cref="CardStatInfoWidget"/>). While in use a row writes
/// its texts again when the language changes. The template decides which texts exist; a missing one is not written.
/// </summary>
public class CardStatWidget : SimplePoolableObject
{
    /// <summary>The texts of the stats and their names.</summary>
    public const string StatTable = "stat";

    /// <summary>The background of a stat that grows with the card's level.</summary>
    public static readonly Color upgradableColor = new(0.6745098f, 0.83137256f, 0.654902f, 1f);

    /// <summary>The background of a stat that stays the same at every level.</summary>
    public static readonly Color defaultColor = new(0.8509804f, 0.83137256f, 0.68235296f, 1f);

    public Image? statBackground;
    public Image? statIcon;
    public Text? statName;

    /// <summary>The value text: the number of a value row, the text of a label or info row.</summary>
    public Text? value;

    /// <summary>What the next level changes.</summary>
    public Text? nextValue;

    private bool listening;

    /// <summary>The stat shown, or null before the first <see cref="SetStat(CardStat, int, int, int)"/>.</summary>
    public CardStat? Stat { get; private set; }

    /// <summary>The level shown and the next level (-1: none).</summary>
    public int Level { get; private set; }

    public int NextLevel { get; private set; } = -1;

    public int Rarity { get; private set; }

    /// <summary>Shows <paramref name="stat"/> at <paramref name="level"/>; a <paramref name="nextLevel"/> above 0 adds its difference.</summary>
    public virtual void SetStat(CardStat stat, int rarity, int level, int nextLevel = -1)
    {
        ArgumentNullException.ThrowIfNull(stat);
        Stat = stat;
        Rarity = rarity;
        Level = level;
        NextLevel = nextLevel;
        SetStat();
        if (statBackground is not null)
        {
            statBackground.color = IsUpgradable(stat) ? upgradableColor : defaultColor;
        }
    }

    /// <summary>A row without a name of its own is a unit the card spawns, named by its id: the stat table names the unit.</summary>
    private static string UnitName(string id)
    {
        var key = "unit_" + id + "_name";
        var name = Localisation.GetLocaleText("stat", key, "text");
        return name == key ? id : name;
    }

    /// <summary>Writes the texts of the stored stat (again after a language change): icon and name here.</summary>
    protected virtual void SetStat()
    {
        if (Stat is not { } stat)
        {
            return;
        }
        if (statIcon is not null)
        {
            statIcon.sprite = stat.picture as Sprite;
            statIcon.enabled = statIcon.sprite is not null;
        }
        if (statName is not null)
        {
            statName.text = stat.nameLocId.Length > 0 ? StatText(stat.nameLocId) : UnitName(stat.statId);
        }
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        if (!listening)
        {
            Localisation.OnLanguageChange += SetStat;
            listening = true;
        }
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        if (listening)
        {
            Localisation.OnLanguageChange -= SetStat;
            listening = false;
        }
    }

    /// <summary>A text of the stat table (its id when missing).</summary>
    public static string StatText(string id) => Localisation.GetLocaleText(StatTable, id, "text");

    /// <summary>Whether the stat grows with the card's level.</summary>
    public static bool IsUpgradable(CardStat stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        return stat.baseMulti > 0 || stat.absolute > 0;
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
        return Format(stat.format, number);
    }

    private const string GroupedNumber = "#,0.##";

    private const string GroupedArgument = "{0:" + GroupedNumber + "}";

    private static readonly Dictionary<string, (string Before, string? Spec, string After)?> parsedFormats = new(StringComparer.Ordinal);

    /// <summary>
    /// Writes what <see cref="Format(CardStat, float)"/> gives into <paramref name="destination"/> without making a
    /// string (a counting stat shows a new number every frame); false when it does not fit or the format is not one
    /// number between plain texts, which the string path then shows.
    /// </summary>
    public static bool TryFormat(CardStat stat, float number, Span<char> destination, out int written)
    {
        ArgumentNullException.ThrowIfNull(stat);
        written = 0;
        var format = stat.format.Length > 0 ? stat.format : "{0}";
        if (!parsedFormats.TryGetValue(format, out var parsed))
        {
            parsedFormats[format] = parsed = ParseOneNumber(format);
        }
        if (parsed is not var (before, spec, after) || !before.TryCopyTo(destination))
        {
            return false;
        }
        if (!MathF.Round(number, 2).TryFormat(destination[before.Length..], out int digits, spec, Engine.Text.DisplayNumbers.Format)
            || !after.TryCopyTo(destination[(before.Length + digits)..]))
        {
            return false;
        }
        written = before.Length + digits + after.Length;
        return true;
    }

    /// <summary>"text{0}text" or "text{0:spec}text" with no other braces, split; null for anything else.</summary>
    private static (string Before, string? Spec, string After)? ParseOneNumber(string format)
    {
        int open = format.IndexOf('{', StringComparison.Ordinal);
        int close = format.IndexOf('}', StringComparison.Ordinal);
        if (open < 0 || close < open || format.IndexOfAny(['{', '}'], close + 1) >= 0)
        {
            return null;
        }
        var inside = format[(open + 1)..close];
        // As the string path: a plain number groups its thousands.
        var spec = inside == "0" ? GroupedNumber : inside.StartsWith("0:", StringComparison.Ordinal) ? inside[2..] : "";
        return spec == "" ? null : (format[..open], spec, format[(close + 1)..]);
    }

    /// <summary>
    /// A number in a composite format with one argument, rounded to two decimals, in the game's language; a plain
    /// "{0}" groups its thousands (a tower's 4,200 health). A bad format shows the plain number.
    /// </summary>
    public static string Format(string format, float number)
    {
        var rounded = MathF.Round(number, 2);
        try
        {
            var grouped = format.Length > 0 ? format.Replace("{0}", GroupedArgument, StringComparison.Ordinal) : GroupedArgument;
            return string.Format(Engine.Text.DisplayNumbers.Format, grouped, rounded);
        }
        catch (FormatException)
        {
            return rounded.ToString(Engine.Text.DisplayNumbers.Format);
        }
    }
}
