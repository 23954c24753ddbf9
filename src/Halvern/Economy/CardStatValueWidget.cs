using Engine.Core;
using Halvern.StaticData;

namespace Halvern.Economy;

/// <summary>
/// A stat row with one number: its value at the level and the difference the next level brings; once
/// <see cref="Animate"/> starts it, the number counts up to the next level's value.
/// </summary>
public class CardStatValueWidget : CardStatWidget, IUpdate
{
    /// <summary>Seconds the count takes at speed 1.</summary>
    public float duration = 0.6f;

    private float from;
    private float to;
    private float progress = 1f;
    private float speed;

    /// <summary>What the next level adds (0 without a next level).</summary>
    public float diff { get; private set; }

    /// <summary>True while the value counts.</summary>
    public bool IsAnimating => speed > 0 && progress < 1f;

    public override void SetStat(CardStat stat, int rarity, int level, int nextLevel = -1)
    {
        base.SetStat(stat, rarity, level, nextLevel);
        from = stat.GetValueAtLevel(level, rarity);
        to = nextLevel > 0 ? stat.GetValueAtLevel(nextLevel, rarity) : from;
        diff = to - from;
        progress = 0f;
        speed = 0f;
        if (value is not null)
        {
            value.text = Format(stat, from);
        }
        if (nextValue is not null)
        {
            nextValue.text = nextLevel > 0 ? FormatDifference(stat, diff) : string.Empty;
        }
    }

    /// <summary>Starts the count at <paramref name="speed"/> (1 normal); a speed of 0 or less shows the end at once.</summary>
    public void Animate(float speed)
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
        if (Stat is null || value is null)
        {
            return;
        }
        value.text = Format(Stat, from + ((to - from) * progress));
    }
}
