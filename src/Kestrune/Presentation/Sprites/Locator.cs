using System.Numerics;

namespace Kestrune.Sprites;

/// <summary>
/// A named attachment point of an animation (a hand, a muzzle, a hit point) with a pose per frame of every stored
/// direction, the directions' frames concatenated in direction order. Positions are sprite pixels in the sprite
/// renderer's space.
/// </summary>
public sealed class Locator
{
    public string name = "";
    public Vector3[]? positions;
    public Vector3[]? forward;
    public Vector3[]? up;
    public float scale = 1f;

    public string Name => name;

    /// <summary>The stored position times <see cref="scale"/>; zero where none is stored.</summary>
    public Vector3 GetPos(int frameIndex) => positions is { } p && frameIndex >= 0 && frameIndex < p.Length ? p[frameIndex] * scale : Vector3.Zero;

    public Vector3 GetForward(int frameIndex) => forward is { } f && frameIndex >= 0 && frameIndex < f.Length ? f[frameIndex] : Vector3.UnitZ;

    public Vector3 GetUp(int frameIndex) => up is { } u && frameIndex >= 0 && frameIndex < u.Length ? u[frameIndex] : Vector3.UnitY;

    /// <summary>Repeats every frame's pose <paramref name="mul"/> times, for an animation whose frames were each split into that many.</summary>
    public void DuplicatorLocatorInfo(int mul)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(mul, 1);
        positions = Repeat(positions, mul);
        up = Repeat(up, mul);
        forward = Repeat(forward, mul);
    }

    /// <summary>
    /// Drops the first <paramref name="frame"/> entries of every complete run of <paramref name="length"/> entries;
    /// entries after the last complete run are kept.
    /// </summary>
    public void SkipNFrames(int frame, int length)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(length, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(frame);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(frame, length);
        positions = Skip(positions, frame, length);
        up = Skip(up, frame, length);
        forward = Skip(forward, frame, length);
    }

    private static Vector3[]? Repeat(Vector3[]? source, int mul)
    {
        if (source is null)
        {
            return null;
        }
        var result = new Vector3[source.Length * mul];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = source[i / mul];
        }
        return result;
    }

    private static Vector3[]? Skip(Vector3[]? source, int frame, int length)
    {
        if (source is null)
        {
            return null;
        }
        int runs = source.Length / length;
        int tail = source.Length - (runs * length);
        var result = new Vector3[(runs * (length - frame)) + tail];
        int at = 0;
        for (int i = 0; i < runs; i++)
        {
            Array.Copy(source, (i * length) + frame, result, at, length - frame);
            at += length - frame;
        }
        Array.Copy(source, runs * length, result, at, tail);
        return result;
    }
}
