using Engine.Animation;
using Engine.Mathematics;

namespace Halvern.Unit;

/// <summary>
/// A timed colour flash of a unit (on a hit, or held while in range). The asset is shared by every unit; each running
/// copy owns its own colour operation, so two units flashing at once keep their own phase.
/// </summary>
public sealed class UnitSpriteColorEffect
{
    public Color startColor = Color.white;
    public Color endColor = Color.white;
    public AnimationCurve interpolation = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public bool loop;

    /// <summary>Seconds; negative means the time of the curve's last key.</summary>
    public float duration = -1f;

    public float GetDuration()
    {
        if (duration < 0f)
        {
            duration = interpolation.lastKeyTime;
        }
        return duration;
    }

    /// <summary>Pushes the running copy's operation at the start colour.</summary>
    public void Begin(UnitSprite sprite, UnitSprite.ColorOperation operation)
    {
        operation.operation = EColorOperation.multiply;
        operation.color = startColor * 2f;
        sprite.AddSpriteColorOperation(operation);
    }

    /// <summary>Sets the running copy's colour for <paramref name="t"/> seconds since its start (game time for a loop).</summary>
    public void Apply(UnitSprite.ColorOperation operation, float t, float gameTime)
    {
        float d = GetDuration();
        if (loop)
        {
            t = d > 0f ? gameTime % d : 0f;
        }
        operation.color = Color.LerpUnclamped(startColor, endColor, interpolation.Evaluate(t)) * 2f;
    }

    public void End(UnitSprite sprite, UnitSprite.ColorOperation operation) => sprite.RemoveSpriteColorOperation(operation);
}
