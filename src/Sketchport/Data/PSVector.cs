using System.Numerics;

namespace Sketchport.Data;

/// <summary>A point; an x at the largest float means not set.</summary>
public class PSVector : PSData
{
    public float x = float.MaxValue;

    public float y;

    /// <summary>The record as a 2-float vector.</summary>
    public Vector2 asVector2 => new(x, y);
}
