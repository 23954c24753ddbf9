
namespace Halvern.Economy;

/// <summary>A stat row whose value is a text (targets, speed words), taken from the stat table.</summary>
public class CardStatLabelWidget : CardStatWidget
{
    /// <summary>The stat whose name text is a format for its value; its icon and name stay as they are.</summary>
    public const string TotalEffect = "AuraTotalEffect";

    protected override void SetStat()
    {
        if (Stat is not { } stat)
        {
            return;
        }
        if (stat.statId == TotalEffect)
        {
            if (value is not null)
            {
                value.text = FormatText(StatText(stat.nameLocId), stat.float_value);
            }
            return;
        }
        base.SetStat();
        if (value is not null)
        {
            value.text = StatText(stat.string_value);
        }
    }

    /// <summary>A text used as format with one argument; a bad format shows the text alone.</summary>
    private static string FormatText(string format, float number)
    {
        try
        {
            return string.Format(Engine.Text.DisplayNumbers.Format, format, number);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}
