/*
 * Animates a pooled sprite from activation to its return: OnActivate restarts the timer and
 * records the sprite's colour, and Update derives scale and alpha from the elapsed share of the
 * duration.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Kestrune.Pool;

namespace Halvern.FX;

/// <summary>A pooled burst that grows and fades over <see cref="duration"/> seconds, then returns to its pool.</summary>
public sealed class FadingBurst : SimplePoolableObject, Engine.Core.IUpdate
{
    public SpriteRenderer? sprite;
    public float duration = 0.3f;

    private float timer;
    private Color baseColor = Color.white;

    protected override void OnActivate()
    {
        base.OnActivate();
        timer = 0f;
        if (sprite is not null)
        {
            baseColor = sprite.color;
        }
    }

    public void Update()
    {
        if (!activated)
        {
            return;
        }
        timer += Engine.Timing.Time.deltaTime;
        float t = Math.Clamp(timer / duration, 0f, 1f);
        // Scale runs from 0.5 to 1.5; halfway, t is 0.5, which gives scale 1 and half the base
        // alpha.
        transform.localScale = Vector3.One * (0.5f + t);
        if (sprite is not null)
        {
            sprite.color = new Color(baseColor.r, baseColor.g, baseColor.b, baseColor.a * (1f - t));
        }
        if (timer >= duration)
        {
            if (sprite is not null)
            {
                // OnActivate takes the sprite's current colour as its base, so without this reset
                // the next use would start fully transparent.
                sprite.color = baseColor;
            }
            PutInPool();
        }
    }
}
