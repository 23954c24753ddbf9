using Engine.Core;

namespace Halvern.Economy;

/// <summary>
/// A stat row whose numbers count up from the level's values to the next level's once <see cref="Animate"/> starts
/// them; the kinds say which numbers and how they are written (<see cref="Show"/>).
/// </summary>
public abstract class CardStatAnimatedWidget : CardStatWidget, IUpdate
{
    /// <summary>Seconds the count takes at speed 1.</summary>
    public float duration = 0.6f;

    private float progress = 1f;
    private float speed;

    /// <summary>True while the numbers count.</summary>
    public bool IsAnimating => speed > 0 && progress < 1f;

    /// <summary>How far the count is, from 0 (the level's values) to 1 (the next level's).</summary>
    protected float Progress => progress;

    /// <summary>Starts the count at <paramref name="speed"/> (1 normal); a speed of 0 or less shows the end at once.</summary>
    public void Animate(float speed = 1f)
    {
        this.speed = speed;
        if (speed <= 0)
        {
            progress = 1f;
        }
        Credit();
    }

    /// <summary>The numbers count to the next level's values, at the speed <see cref="Animate"/> gave (1 without one).</summary>
    public void Credit()
    {
        if (speed == 0f && progress < 1f)
        {
            speed = 1f;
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

    /// <summary>Back to the level's values, waiting for <see cref="Animate"/> (a new stat was set).</summary>
    protected void Restart()
    {
        progress = 0f;
        speed = 0f;
    }

    /// <summary>Writes the numbers at <see cref="Progress"/>.</summary>
    protected abstract void Show();

    protected override void OnActivate()
    {
        base.OnActivate();
        progress = 1f;
        speed = 0f;
    }
}
