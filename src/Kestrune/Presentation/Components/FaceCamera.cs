using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Kestrune.Util;

/// <summary>
/// Keeps its object facing the way the main camera looked when the object woke (its own forward without a main
/// camera); later camera moves are not followed.
/// </summary>
public sealed class FaceCamera : Behaviour, ILateUpdate
{
    private Transform? tx;
    private Vector3 axis;

    public void LateUpdate()
    {
        if (tx is not null && axis.LengthSquared() > 0f)
        {
            tx.rotation = LookAlong(axis);
        }
    }

    protected override void Awake()
    {
        tx = transform;
        axis = Camera.main is { } main ? main.transform.forward : tx.forward;
    }

    /// <summary>The rotation whose forward is <paramref name="forward"/>, keeping the world up where it can.</summary>
    private static Quaternion LookAlong(Vector3 forward)
    {
        var f = Vector3.Normalize(forward);
        var up = MathF.Abs(Vector3.Dot(f, Vector3.UnitY)) > 0.999f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, f));
        var trueUp = Vector3.Cross(f, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0f, trueUp.X, trueUp.Y, trueUp.Z, 0f, f.X, f.Y, f.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}
