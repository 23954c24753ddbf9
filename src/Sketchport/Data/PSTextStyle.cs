/*
 * Holds the character settings that a PSTextStyleRange gives to its span. The numbers start at the
 * largest value of their type, so a recorded tracking of zero differs from one never written; the
 * flags start false and cannot show that difference.
 */
namespace Sketchport.Data;

/// <summary>A character style.</summary>
public class PSTextStyle : PSData
{
    public bool styleSheetHasParent;

    public PSTextBaseStyle? baseParentStyle;

    public string? fontPostScriptName;

    public string? fontName;

    public string? fontStyleName;

    public int fontScript = int.MaxValue;

    public int fontTechnology = int.MaxValue;

    public bool fontAvailable;

    /// <summary>
    /// A float, unlike PSParagraphBaseStyle.size, so its unset value is float.MaxValue.
    /// </summary>
    public float size = float.MaxValue;

    public float impliedFontSize = float.MaxValue;

    public int horizontalScale = int.MaxValue;

    public int verticalScale = int.MaxValue;

    public int tracking = int.MaxValue;

    public string? autoKern;

    public string? digitSet;

    public string? textLanguage;

    public PSColor? color;

    public PSColor? strokeColor;

    public bool syntheticBold;

    public bool syntheticItalic;

    public bool autoLeading;

    public string? fontCaps;

    public string? baseline;

    public string? otbaseline;

    public string? strikethrough;

    public string? underline;

    public string? lineCap;

    public string? lineJoin;

    public int leading = int.MaxValue;
}
