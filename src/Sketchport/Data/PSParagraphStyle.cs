/*
 * Holds paragraph settings whose numbers start at the largest value of their type, so a recorded
 * indent of zero stays distinct from one never written. PSParagraphStyleRange ties the style to a
 * span of characters.
 */
namespace Sketchport.Data;

/// <summary>A paragraph style.</summary>
public class PSParagraphStyle : PSData
{
    public bool styleSheetHasParent;

    public string? align;

    public string? justificationMethodType;

    public bool hyphenate;

    public int firstLineIndent = int.MaxValue;

    public int impliedFirstLineIndent = int.MaxValue;

    public int startIndent = int.MaxValue;

    public int impliedStartIndent = int.MaxValue;

    public int endIndent = int.MaxValue;

    public int impliedEndIndent = int.MaxValue;

    public int spaceBefore = int.MaxValue;

    public int impliedSpaceBefore = int.MaxValue;

    public int spaceAfter = int.MaxValue;

    public int impliedSpaceAfter = int.MaxValue;

    public int dropCapMultiplier = int.MaxValue;

    /// <summary>
    /// Compare with float.MaxValue here, not with int.MaxValue as for the other numbers.
    /// </summary>
    public float autoLeadingPercentage = float.MaxValue;

    public string? leadingType;

    public string? directionType;

    public string? singleWordJustification;

    public int defaultTabWidth = int.MaxValue;

    /// <summary>
    /// The numbers inside start at zero, so the largest-value test does not carry over to them.
    /// </summary>
    public PSParagraphBaseStyle? defaultStyle;
}
