using System.Numerics;

namespace Engine.Mathematics;

/// <summary>
/// 4x4 matrix in the column-vector convention: <c>M * v</c>, translation in column 3, <c>A * B</c> applies B first.
/// Stored as the transposed <see cref="Matrix4x4"/> so the SIMD paths of System.Numerics do the work.
/// </summary>
public readonly struct Matrix4 : IEquatable<Matrix4>
{
    /// <summary>The same matrix in System.Numerics' row-vector convention (the transpose).</summary>
    public readonly Matrix4x4 RowMajor;

    public Matrix4(Matrix4x4 rowVectorForm) => RowMajor = rowVectorForm;

    public static Matrix4 identity => new(Matrix4x4.Identity);

    /// <summary>The matrix with these rows in the column-vector form (row 3 is usually (0, 0, 0, 1)).</summary>
    public static Matrix4 FromRows(Vector4 row0, Vector4 row1, Vector4 row2, Vector4 row3) => new(new Matrix4x4(
        row0.X, row1.X, row2.X, row3.X,
        row0.Y, row1.Y, row2.Y, row3.Y,
        row0.Z, row1.Z, row2.Z, row3.Z,
        row0.W, row1.W, row2.W, row3.W));

    /// <summary>Element at <paramref name="row"/>, <paramref name="column"/> of the column-vector form.</summary>
    public float this[int row, int column] => RowMajor[column, row];

    public static Matrix4 TRS(Vector3 translation, Quaternion rotation, Vector3 scale) =>
        new(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation));

    public static Matrix4 Translate(Vector3 t) => new(Matrix4x4.CreateTranslation(t));
    public static Matrix4 Rotate(Quaternion q) => new(Matrix4x4.CreateFromQuaternion(q));
    public static Matrix4 Scale(Vector3 s) => new(Matrix4x4.CreateScale(s));

    /// <summary>Orthographic projection to clip space (-1..1 in x, y and z).</summary>
    public static Matrix4 Ortho(float left, float right, float bottom, float top, float near, float far) =>
        new(Matrix4x4.CreateOrthographicOffCenter(left, right, bottom, top, near, far));

    /// <summary>Perspective projection with a vertical field of view in degrees.</summary>
    public static Matrix4 Perspective(float fovDegrees, float aspect, float near, float far) =>
        new(Matrix4x4.CreatePerspectiveFieldOfView(fovDegrees * Mathf.Deg2Rad, aspect, near, far));

    public static Matrix4 operator *(Matrix4 a, Matrix4 b) => new(b.RowMajor * a.RowMajor);

    public Matrix4 inverse => Matrix4x4.Invert(RowMajor, out var inv) ? new Matrix4(inv) : default;

    public Matrix4 transpose => new(Matrix4x4.Transpose(RowMajor));

    public Vector3 MultiplyPoint(Vector3 p)
    {
        var v = Vector4.Transform(new Vector4(p, 1f), RowMajor);
        return v.W != 0f && v.W != 1f ? new Vector3(v.X, v.Y, v.Z) / v.W : new Vector3(v.X, v.Y, v.Z);
    }

    public Vector3 MultiplyPoint3x4(Vector3 p) => Vector3.Transform(p, RowMajor);

    public Vector3 MultiplyVector(Vector3 v) => Vector3.TransformNormal(v, RowMajor);

    public Vector4 Multiply(Vector4 v) => Vector4.Transform(v, RowMajor);

    public Vector3 GetPosition() => RowMajor.Translation;

    public bool Equals(Matrix4 other) => RowMajor.Equals(other.RowMajor);
    public override bool Equals(object? obj) => obj is Matrix4 m && Equals(m);
    public override int GetHashCode() => RowMajor.GetHashCode();
    public static bool operator ==(Matrix4 a, Matrix4 b) => a.Equals(b);
    public static bool operator !=(Matrix4 a, Matrix4 b) => !a.Equals(b);
}
