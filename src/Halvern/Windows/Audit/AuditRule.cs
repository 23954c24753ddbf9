namespace Halvern.Windows.Audit;

/// <summary>What the screen audit holds against an element; flags, so an exception can name several.</summary>
[Flags]
public enum AuditRule
{
    None = 0,

    /// <summary>An image drawn without its picture: none, a released texture, or a plain white box.</summary>
    MissingPicture = 1,

    /// <summary>A text larger than its rectangle after fitting.</summary>
    TextOverflow = 2,

    /// <summary>A line broken inside a word.</summary>
    BrokenWord = 4,

    /// <summary>A text equal to a localisation key, holding an unresolved tag or placeholder, or a raw id.</summary>
    RawText = 8,

    /// <summary>An element outside its parent's rectangle, neither masked nor meant to overhang.</summary>
    OutsideParent = 16,

    /// <summary>Two sibling controls that take taps overlap.</summary>
    OverlappingTaps = 32,

    /// <summary>Under an open popup, an element of a window below drawn above the popup or taking a tap.</summary>
    ThroughPopup = 64,

    /// <summary>A text in English on a German screen.</summary>
    English = 128,

    /// <summary>Two visible texts of a window drawn over each other (one shows through the other).</summary>
    OverlappingText = 256,
}
