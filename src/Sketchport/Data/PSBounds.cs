using System.Globalization;

namespace Sketchport.Data;

/// <summary>Edges of a rectangle; a left edge at the largest float means not set.</summary>
public class PSBounds : PSData
{
    public float left = float.MaxValue;

    public float top;

    public float right;

    public float bottom;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "left: {0}, top: {1}, right: {2}, bottom: {3}", left, top, right, bottom);
}
