/*
 * Converts between Euler angles in degrees and quaternions, and builds the rotation that faces a
 * given direction. ToEuler undoes Euler as a rotation, not always as the same three numbers, since
 * several angle triples can describe one rotation.
 */
using System.Numerics;

namespace Engine.Mathematics;

/// <summary>Euler-angle helpers in degrees, applied Z, then X, then Y.</summary>
public static class QuaternionUtil
{
    /// <summary>
    /// CreateFromYawPitchRoll takes y first, then x, then z, so the arguments are deliberately out
    /// of order.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of CreateFromYawPitchRoll (Y, then X, then Z in column form).
        var sinX = 2f * ((q.W * q.X) - (q.Y * q.Z));
        // Rounding can push sinX slightly past 1, where Asin returns NaN, so x is pinned to 90
        // degrees with the sign of sinX. The formulas assume a unit quaternion.
        float x = MathF.Abs(sinX) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinX) : MathF.Asin(sinX);
        float y = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
        float z = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        return new Vector3(Wrap(x * Mathf.Rad2Deg), Wrap(y * Mathf.Rad2Deg), Wrap(z * Mathf.Rad2Deg));
    }

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Normalize(Vector3.Cross(up, forward));
        // Normalising a zero cross product gives NaN. That happens when up is parallel to forward
        // or either is zero, and no facing can be worked out.
        if (float.IsNaN(right.X))
        {
            return Quaternion.Identity;
        }
        var newUp = Vector3.Cross(forward, right);
        // The rows are where the X, Y and Z axes end up in System.Numerics' row-vector form, so
        // the result turns +Z to forward.
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, newUp.X, newUp.Y, newUp.Z, 0, forward.X, forward.Y, forward.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// One added turn is enough because Asin and Atan2 stay within -180..180: -90 becomes 270.
    /// </summary>
    private static float Wrap(float degrees) => degrees < 0f ? degrees + 360f : degrees;
}
