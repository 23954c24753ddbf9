using Engine.Core;
using Engine.UI;
using Halvern.StaticData;

namespace Halvern.Economy;

/// <summary>
/// A stat row with a range (a stat whose <c>max_value</c> is above 0): the low and high values at the level, and what
/// the next level adds to each; once <see cref="Animate"/> starts it, both count up to the next level's.
/// </summary>
public class CardStatMinMaxValueWidget : CardStatWidget, IUpdate
{
    public Text? minValue;
    public Text? maxValue;
    public Text? diffMinValue;
    public Text? diffMaxValue;

    /// <summary>Seconds the count takes at speed 1.</summary>
    public float duration = 0.6f;

    private float low;
    private float high;
    private float progress = 1f;
    private float speed;

    public float diffmin { get; private set; }

    public float diffmax { get; private set; }

    public bool IsAnimating => speed > 0 && progress < 1f;

    public override void SetStat(CardStat stat, int rarity, int level, int nextLevel = -1)
    {
        base.SetStat(stat, rarity, level, nextLevel);
        low = stat.GetValueAtLevel(level, rarity);
        high = stat.GetMaxValueAtLevel(level, rarity);
        diffmin = nextLevel > 0 ? stat.GetValueAtLevel(nextLevel, rarity) - low : 0f;
        diffmax = nextLevel > 0 ? stat.GetMaxValueAtLevel(nextLevel, rarity) - high : 0f;
        progress = 0f;
        speed = 0f;
        Show();
        Write(diffMinValue, FormatDifference(stat, diffmin));
        Write(diffMaxValue, FormatDifference(stat, diffmax));
    }

    /// <summary>Starts both counts at <paramref name="speed"/> (1 normal); 0 or less shows the end at once.</summary>
    public void Animate(float speed = 1f)
    {
        this.speed = speed;
        if (speed <= 0)
        {
            progress = 1f;
        }
        Show();
    }

    public void Update()
    {
        if (!IsAnimating)
        {
            return;
        }
        progress = duration <= 0 ? 1f : Math.Min(1f, progress + (speed * Engine.Timing.Time.deltaTime / duration));
        Show();
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        progress = 1f;
        speed = 0f;
    }

    private void Show()
    {
        if (Stat is not { } stat)
        {
            return;
        }
        Write(minValue, Format(stat, low + (diffmin * progress)));
        Write(maxValue, Format(stat, high + (diffmax * progress)));
    }

    private static void Write(Text? text, string content)
    {
        if (text is not null)
        {
            text.text = content;
        }
    }
}
