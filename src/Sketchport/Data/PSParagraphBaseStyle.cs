/*
 * Holds the default character settings reached through PSParagraphStyle.defaultStyle. Its numbers
 * start at zero, not at the largest value as in PSTextStyle, so a recorded zero cannot be told
 * from a number never written. RecordCopy.Deep copies it by reflection and gives the clone its own
 * two colours.
 */
namespace Sketchport.Data;

/// <summary>The default character style of a paragraph style.</summary>
public class PSParagraphBaseStyle : PSData
{
    public string? fontPostScriptName;

    public string? fontName;

    public string? fontStyleName;

    public int fontScript;

    public int fontTechnology;

    public bool fontAvailable;

    /// <summary>
    /// A whole number, while PSTextStyle.size is a float: a cast from there drops the fraction, so
    /// 12.5 becomes 12.
    /// </summary>
    public int size;

    public int horizontalScale;

    public int verticalScale;

    public bool syntheticBold;

    public bool syntheticItalic;

    public bool autoLeading;

    public int tracking;

    public int baselineShift;

    public int characterRotation;

    public string? autoKern;

    public string? fontCaps;

    public string? digitSet;

    public string? dirOverride;

    public string? kashidas;

    public string? diacVPos;

    public int diacXOffset;

    public int diacYOffset;

    public string? baseline;

    public string? otbaseline;

    public string? strikethrough;

    public string? underline;

    public int underlineOffset;

    public bool ligature;

    public bool altligature;

    public bool contextualLigatures;

    public bool alternateLigatures;

    public bool oldStyle;

    public bool fractions;

    public bool ordinals;

    public bool swash;

    public bool titling;

    public bool connectionForms;

    public bool stylisticAlternates;

    public bool ornaments;

    public bool justificationAlternates;

    public string? figureStyle;

    public bool proportionalMetrics;

    public bool kana;

    public bool italics;

    public bool ruby;

    public string? baselineDirection;

    public string? textLanguage;

    public int mojiZume;

    public string? gridAlignment;

    public bool enableWariChu;

    public int wariChuCount;

    public int wariChuLineGap;

    /// <summary>
    /// The one fractional number of this record; its other numeric fields are int.
    /// </summary>
    public float wariChuScale;

    public int wariChuWidow;

    public int wariChuOrphan;

    public string? wariChuJustification;

    public int tcyUpDown;

    public int tcyLeftRight;

    public int leftAki;

    public int rightAki;

    public int jiDori;

    public bool noBreak;

    public PSColor? color;

    /// <summary>
    /// Null means no colour record at all, which differs from a PSColor whose red is still at the
    /// largest float.
    /// </summary>
    public PSColor? strokeColor;

    public bool fill;

    public bool stroke;

    public bool fillFirst;

    public bool fillOverPrint;

    public bool strokeOverPrint;

    public string? lineCap;

    public string? lineJoin;

    public int lineWidth;

    public int miterLimit;

    public int lineDashoffset;

    /// <summary>
    /// Starts at zero, where PSTextStyle.leading starts at the largest int, so one not-set test
    /// cannot serve both.
    /// </summary>
    public int leading;
}
