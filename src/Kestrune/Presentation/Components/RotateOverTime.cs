using System.Numerics;
using Engine.Core;
using Engine.Timing;

/// <summary>Spins its object about its own axes by <see cref="rotation"/> degrees a second, in the late pass.</summary>
public sealed class RotateOverTime : Behaviour, ILateUpdate
{
    public Vector3 rotation = new(1f, 1f, 1f);

    private Transform? _tx;

    public void LateUpdate() => _tx?.Rotate(rotation * Time.deltaTime, relativeToSelf: true);

    protected override void Awake() => _tx = transform;
}
