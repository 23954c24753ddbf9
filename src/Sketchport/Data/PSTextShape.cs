/*
 * Describes one frame of a text with its rows and columns; PSText holds an array of them.
 */
namespace Sketchport.Data;

/// <summary>A text's frame.</summary>
public class PSTextShape : PSData
{
    public string? @char;

    public string? orientation;

    public TextTransform? transform;

    public PSBounds? bounds;

    public int rowCount;

    public int columnCount;

    public bool rowMajorOrder;

    public int rowGutter;

    public int columnGutter;

    /// <summary>
    /// Starts at the largest int, unlike the gutters, which start at zero.
    /// </summary>
    public int spacing = int.MaxValue;

    public string? frameBaselineAlignment;

    public int firstBaselineMinimum;
}
