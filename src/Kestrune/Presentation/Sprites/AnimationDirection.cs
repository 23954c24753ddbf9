using Engine.Rendering;

namespace Kestrune.Sprites;

/// <summary>The frames of a sprite animation seen from one stored view direction, in order.</summary>
public sealed class AnimationDirection
{
    public Sprite?[]? sprites;

    public uint FrameLength => sprites is null ? 0u : (uint)sprites.Length;

    /// <summary>The sprite at <paramref name="frame"/> modulo the row's length; null for an empty row.</summary>
    public Sprite? GetFrame(uint frame) => sprites is { Length: > 0 } s ? s[frame % (uint)s.Length] : null;
}
