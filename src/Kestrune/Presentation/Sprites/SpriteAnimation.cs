using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Kestrune.StateMachine.Animation;

namespace Kestrune.Sprites;

/// <summary>
/// One action of a frame-by-frame sprite animation (walk, attack, death): a row of sprites per stored view direction
/// (in order of increasing turn from the camera's view), a length per frame in frame units of 1/<see cref="fps"/> s,
/// named locators with a pose per frame, and frame events. A <see cref="mirrored"/> asset stores half a turn and shows
/// the other half flipped: with N stored directions it shows 2N - 2.
/// </summary>
public class SpriteAnimation : ISpriteAnimation
{
    public float fps = 12f;
    public AnimationDirection[] directions = [];
    public int[] durationMultiplier = [];
    public Locator[] locators = [];
    public SpriteAnimationEvent[] events = [];
    public bool mirrored;
    public bool loop;

    /// <summary>The asset's name, as it was stored.</summary>
    public string name = "";

    // Caches shared by every player of the asset, made on first use.
    private LocatorFrameData[]? frameData;
    private float[]? normalizedTimeFrames;

    // The mirror of x, for the locators of mirrored directions.
    private static readonly Matrix4x4 flipMatrix = new(-1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1);

    /// <summary>Seconds of one pass; 1 when <see cref="fps"/> is 0.</summary>
    public float Duration => fps == 0 ? 1f : GetTotalFrames() / fps;

    public float Fps => fps;

    public bool Loop => loop;

    /// <summary>The sprite count of direction 0.</summary>
    public uint Length => directions.Length == 0 || directions[0] is null ? 0u : directions[0].FrameLength;

    /// <summary>The number of frames (entries of <see cref="durationMultiplier"/>).</summary>
    public int FrameCount => durationMultiplier.Length;

    /// <summary>The number of shown directions: 2N - 2 when mirrored, N otherwise.</summary>
    public uint Directions => mirrored && directions.Length >= 2 ? (uint)((2 * directions.Length) - 2) : (uint)directions.Length;

    /// <summary>
    /// What frame numbers wrap at: the frame count, or the sprite count when there are no frame lengths. A frame
    /// count that differs from the sprite count then never makes a walk over the frames run forever.
    /// </summary>
    public uint FrameModulus => durationMultiplier.Length > 0 ? (uint)durationMultiplier.Length : Length;

    public int GetTotalFrames()
    {
        int total = 0;
        foreach (int m in durationMultiplier)
        {
            total += m;
        }
        return total;
    }

    /// <summary>The frame shown at normalised time <paramref name="normalizedTime"/>; the second argument has no effect.</summary>
    public uint GetFrameNumberForNormalizedTime(float normalizedTime, bool useFpsAsDistance = false)
    {
        var starts = FrameTimes();
        if (starts.Length == 0)
        {
            return 0;
        }
        for (int i = 0; i < starts.Length; i++)
        {
            if (normalizedTime < starts[i])
            {
                return i == 0 ? 0u : (uint)(i - 1);
            }
        }
        return (uint)(starts.Length - 1);
    }

    /// <summary>The start of each frame in normalised time.</summary>
    public ReadOnlySpan<float> NormalizedFrameTimes => FrameTimes();

    private float[] FrameTimes()
    {
        if (normalizedTimeFrames is not null && normalizedTimeFrames.Length == durationMultiplier.Length)
        {
            return normalizedTimeFrames;
        }
        var starts = new float[durationMultiplier.Length];
        float total = GetTotalFrames();
        if (fps != 0 && starts.Length > 0 && total > 0)
        {
            for (int i = 0; i + 1 < starts.Length; i++)
            {
                starts[i + 1] = starts[i] + (durationMultiplier[i] / total);
            }
        }
        normalizedTimeFrames = starts;
        return starts;
    }

    /// <summary>The stored direction shown at a facing (a fraction of a full turn), and whether it is mirrored; may be outside the stored range.</summary>
    public int GetDirectionIndex(float normalizedDirection, out bool flip)
    {
        int n = directions.Length;
        flip = false;
        if (n == 0)
        {
            return 0;
        }
        int shown = mirrored ? (2 * n) - 2 : n;
        if (shown <= 0)
        {
            return 0;
        }
        int index = (int)MathF.Round(shown * normalizedDirection) % shown;
        if (mirrored && index >= n)
        {
            flip = true;
            index = (2 * n) - 2 - index;
        }
        return index;
    }

    /// <summary>The sprite for a facing and a frame, and whether it is shown mirrored; null when the facing falls outside the stored directions.</summary>
    public Sprite? GetSprite(float normalizedDirection, uint frame, out bool flip)
    {
        int index = GetDirectionIndex(normalizedDirection, out flip);
        if (index < 0 || index >= directions.Length || directions[index] is null)
        {
            return null;
        }
        return directions[index].GetFrame(frame);
    }

    /// <summary>Sends every event of <paramref name="frame"/> to <paramref name="target"/>, in array order.</summary>
    public void FireEventsAtFrame(uint frame, GameObject target)
    {
        if (events.Length == 0)
        {
            return;
        }
        uint modulus = FrameModulus;
        long at = modulus == 0 ? frame : frame % modulus;
        for (int i = 0; i < events.Length; i++)
        {
            if (events[i].frame == at)
            {
                events[i].Fire(target);
            }
        }
    }

    /// <summary>
    /// The poses of all locators for a facing and a frame, x mirrored for mirrored directions. The array is the
    /// asset's shared cache, overwritten by the next call.
    /// </summary>
    public LocatorFrameData[] GetLocatorsPositions(float normalizedDirection, uint frameIndex)
    {
        if (locators.Length == 0)
        {
            return frameData ?? [];
        }
        if (frameData is null || frameData.Length != locators.Length)
        {
            frameData = new LocatorFrameData[locators.Length];
            for (int i = 0; i < locators.Length; i++)
            {
                frameData[i] = new LocatorFrameData { name = locators[i].name };
            }
        }
        int index = GetDirectionIndex(normalizedDirection, out bool flip);
        int offset = 0;
        uint n = 0;
        if (index >= 0 && index < directions.Length)
        {
            for (int d = 0; d < index; d++)
            {
                offset += (int)(directions[d]?.FrameLength ?? 0);
            }
            n = directions[index]?.FrameLength ?? 0;
        }
        int k = (int)(n == 0 ? frameIndex : frameIndex % n) + offset;
        for (int i = 0; i < locators.Length; i++)
        {
            var l = locators[i];
            var pos = l.GetPos(k);
            var up = l.GetUp(k);
            var forward = l.GetForward(k);
            if (flip)
            {
                pos = Vector3.Transform(pos, flipMatrix);
                up = Vector3.Transform(up, flipMatrix);
                forward = Vector3.Transform(forward, flipMatrix);
            }
            forward.Z = -forward.Z;
            up.Z = -up.Z;
            var entry = frameData[i];
            entry.pos = pos;
            entry.up = up;
            entry.forward = forward;
        }
        return frameData;
    }

    public override string ToString() => $"sprite animation '{name}'";
}
