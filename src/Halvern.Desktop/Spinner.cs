using Engine.Core;
using Engine.Mathematics;
using Engine.Timing;

namespace Halvern.Desktop;

/// <summary>Turns its object about the view axis, so a running window visibly moves.</summary>
public sealed class Spinner : Behaviour, IUpdate
{
    public float degreesPerSecond { get; set; } = 45f;

    private float angle;

    public void Update()
    {
        angle = (angle + (degreesPerSecond * Time.deltaTime)) % 360f;
        transform.localRotation = QuaternionUtil.Euler(0, 0, angle);
    }
}
