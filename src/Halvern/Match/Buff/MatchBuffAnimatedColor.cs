using Engine.Animation;
using Engine.Mathematics;

namespace Halvern.Match.Buff;

/// <summary>A tint that pulses between two colours on the game clock, so every unit with the buff pulses in step.</summary>
public class MatchBuffAnimatedColor : MatchBuffColor
{
    public Color secondColor = Color.white;
    public AnimationCurve anim = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);

    private float lastKeyTime;

    public override void Init(MatchEntity? bound)
    {
        base.Init(bound);
        lastKeyTime = anim.lastKeyTime;
    }

    public override void Update()
    {
        base.Update();
        if (entity is null)
        {
            return;
        }
        float t = lastKeyTime > 0f ? Engine.Timing.Time.time % lastKeyTime : 0f;
        SetColor(Color.LerpUnclamped(color, secondColor, anim.Evaluate(t)));
    }
}
