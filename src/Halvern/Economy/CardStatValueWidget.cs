using Halvern.StaticData;

namespace Halvern.Economy;

/// <summary>
/// A stat row with one number: its value at the level and the difference the next level brings; once
/// <see cref="CardStatAnimatedWidget.Animate"/> starts it, the number counts up to the next level's value.
/// </summary>
public class CardStatValueWidget : CardStatAnimatedWidget
{
    private float from;

    /// <summary>What the next level adds (0 without a next level).</summary>
    public float diff { get; private set; }

    public override void SetStat(CardStat stat, int rarity, int level, int nextLevel = -1)
    {
        base.SetStat(stat, rarity, level, nextLevel);
        from = stat.GetValueAtLevel(level, rarity);
        diff = nextLevel > 0 ? stat.GetValueAtLevel(nextLevel, rarity) - from : 0f;
        Restart();
        Show();
        if (nextValue is not null)
        {
            nextValue.text = nextLevel > 0 ? FormatDifference(stat, diff) : string.Empty;
        }
    }

    protected override void Show()
    {
        if (Stat is null || value is null)
        {
            return;
        }
        Span<char> chars = stackalloc char[64];
        if (TryFormat(Stat, from + (diff * Progress), chars, out int written))
        {
            value.SetText(chars[..written]);
        }
        else
        {
            value.text = Format(Stat, from + (diff * Progress));
        }
    }
}
