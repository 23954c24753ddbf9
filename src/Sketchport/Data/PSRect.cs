/*
 * Prints its two corners with invariant numbers, so x 0.5 and y 1 give "(0.5, 1)" under any
 * culture and a missing corner gives "(none)".
 */
using System.Globalization;

namespace Sketchport.Data;

/// <summary>A rectangle by its corners.</summary>
public class PSRect : PSData
{
    public PSVector? min;

    public PSVector? max;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, " min : {0}, max : {1}", Text(min), Text(max));

    private static string Text(PSVector? v) => v is null ? "(none)" : string.Format(CultureInfo.InvariantCulture, "({0}, {1})", v.x, v.y);
}
