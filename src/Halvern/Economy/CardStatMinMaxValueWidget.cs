using Engine.UI;
using Halvern.StaticData;

namespace Halvern.Economy;

/// <summary>
/// A stat row with a range (a stat whose <c>max_value</c> is above 0): the low and high values at the level, and what
/// the next level adds to each; once <see cref="CardStatAnimatedWidget.Animate"/> starts it, both count up to the next
/// level's.
/// </summary>
public class CardStatMinMaxValueWidget : CardStatAnimatedWidget
{
    public Text? minValue;
    public Text? maxValue;
    public Text? diffMinValue;
    public Text? diffMaxValue;

    private float low;
    private float high;

    public float diffmin { get; private set; }

    public float diffmax { get; private set; }

    public override void SetStat(CardStat stat, int rarity, int level, int nextLevel = -1)
    {
        base.SetStat(stat, rarity, level, nextLevel);
        low = stat.GetValueAtLevel(level, rarity);
        high = stat.GetMaxValueAtLevel(level, rarity);
        diffmin = nextLevel > 0 ? stat.GetValueAtLevel(nextLevel, rarity) - low : 0f;
        diffmax = nextLevel > 0 ? stat.GetMaxValueAtLevel(nextLevel, rarity) - high : 0f;
        Restart();
        Show();
        Write(diffMinValue, FormatDifference(stat, diffmin));
        Write(diffMaxValue, FormatDifference(stat, diffmax));
    }

    protected override void Show()
    {
        if (Stat is not { } stat)
        {
            return;
        }
        Write(minValue, Format(stat, low + (diffmin * Progress)));
        Write(maxValue, Format(stat, high + (diffmax * Progress)));
    }

    private static void Write(Text? text, string content)
    {
        if (text is not null)
        {
            text.text = content;
        }
    }
}
