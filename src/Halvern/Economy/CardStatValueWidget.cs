using Engine.Core;
using Halvern.StaticData;

namespace Halvern.Economy;

/// <summary>
/// A stat row whose value counts up from the current level's to the next level's, with the difference beside it,
/// once <see cref="Animate"/> starts it.
/// </summary>
public class CardStatValueWidget : CardStatWidget, IUpdate
{
    /// <summary>Seconds the count takes at speed 1.</summary>
    public float duration = 0.6f;

    private float from;
    private float to;
    private float progress = 1f;
    private float speed;

    /// <summary>True while the value counts.</summary>
    public bool IsAnimating => speed > 0 && progress < 1f;

    public override void SetStat(CardStat stat, int rarity, int level, int nextLevel)
    {
        base.SetStat(stat, rarity, level, nextLevel);
        from = stat.GetValueAtLevel(level, rarity);
        to = nextLevel >= 0 ? stat.GetValueAtLevel(nextLevel, rarity) : from;
        progress = 0f;
        speed = 0f;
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

    private void Show()
    {
        if (Stat is null || value is null || Stat.string_value.Length > 0)
        {
            return;
        }
        value.text = Format(Stat, from + ((to - from) * progress));
    }
}
