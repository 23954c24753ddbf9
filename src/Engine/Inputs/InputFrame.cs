using System.Numerics;

namespace Engine.Inputs;

/// <summary>
/// The raw state an input source reports for one frame: mouse, up to five touches (ids 1 to 5), keys held and the
/// characters typed. Reused every frame; sources overwrite it.
/// </summary>
public sealed class InputFrame
{
    public const int MaxTouches = 5;

    public Vector2 mousePosition;
    public readonly bool[] mouseButtons = new bool[3];
    public Vector2 scrollDelta;
    public bool mousePresent = true;

    /// <summary>Position of touch id i+1, valid where <see cref="touchDown"/>[i] is set.</summary>
    public readonly Vector2[] touchPositions = new Vector2[MaxTouches];
    public readonly bool[] touchDown = new bool[MaxTouches];

    public readonly bool[] keys = new bool[(int)KeyCode.Count];

    /// <summary>Characters typed this frame, in order.</summary>
    public readonly List<char> typed = new(16);

    public void CopyFrom(InputFrame other)
    {
        mousePosition = other.mousePosition;
        Array.Copy(other.mouseButtons, mouseButtons, mouseButtons.Length);
        scrollDelta = other.scrollDelta;
        mousePresent = other.mousePresent;
        Array.Copy(other.touchPositions, touchPositions, MaxTouches);
        Array.Copy(other.touchDown, touchDown, MaxTouches);
        Array.Copy(other.keys, keys, keys.Length);
        typed.Clear();
        typed.AddRange(other.typed);
    }
}
