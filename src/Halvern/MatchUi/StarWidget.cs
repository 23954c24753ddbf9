using System.Numerics;
using Engine.Core;
using Engine.Timing;

namespace Halvern.UI.Match;

/// <summary>
/// A score star of the head-up display: launched where a tower or hero fell, it flies to its score counter and adds
/// <see cref="value"/> to it on arrival, then goes back to its window's pool.
/// </summary>
public sealed class StarWidget : Behaviour, IUpdate
{
    /// <summary>Seconds of flight.</summary>
    public const float FlightSeconds = 0.6f;

    public int value = 1;

    private Transform? counter;
    private Action<int>? onCollect;
    private Vector3 from;
    private float elapsed;

    /// <summary>The counter the star flies to, or none.</summary>
    public Transform? Counter => counter;

    public bool Flying => counter is not null && gameObject.activeSelf;

    /// <summary>Starts a flight from the star's current position to <paramref name="target"/>.</summary>
    public void Launch(Transform target, Action<int> collect)
    {
        counter = target;
        onCollect = collect;
        from = transform.position;
        elapsed = 0f;
        transform.localScale = Vector3.One;
        gameObject.SetActive(true);
    }

    public void Update()
    {
        if (counter is null)
        {
            return;
        }
        elapsed += Time.unscaledDeltaTime;
        float t = Math.Clamp(elapsed / FlightSeconds, 0f, 1f);
        // Eases in: slow off the battlefield, fast into the counter.
        float eased = t * t;
        transform.position = Vector3.Lerp(from, counter.position, eased);
        float pulse = 1f + (0.4f * MathF.Sin(t * MathF.PI));
        transform.localScale = new Vector3(pulse, pulse, 1f);
        if (t >= 1f)
        {
            Collect();
        }
    }

    /// <summary>Adds the star's value to its counter and puts the star away.</summary>
    public void Collect()
    {
        var collect = onCollect;
        counter = null;
        onCollect = null;
        gameObject.SetActive(false);
        collect?.Invoke(value);
    }
}
