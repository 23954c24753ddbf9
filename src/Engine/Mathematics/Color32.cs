/*
 * Stores a colour in four bytes and converts implicitly to and from Color. Going to bytes loses
 * precision and anything outside 0..1, while a trip from bytes to floats and back returns the same
 * bytes.
 */
namespace Engine.Mathematics;

/// <summary>8-bit RGBA colour, the vertex colour format.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r, g, b, a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);
    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);

    public static Color32 white => new(255, 255, 255, 255);

    /// <summary>
    /// Rounds to the nearest step, then clamps: 0.5 becomes 127.5 and rounds to 128, an over-bright
    /// 1.5 ends at 255 and a negative value at 0.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);
    /// <summary>
    /// Each channel has its own 8 bits of the int, so different colours never share a hash.
    /// </summary>
    public override readonly int GetHashCode() => (r << 24) | (g << 16) | (b << 8) | a;
    public override readonly string ToString() => $"RGBA32({r}, {g}, {b}, {a})";
}
