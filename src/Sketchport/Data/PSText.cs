/*
 * Ties a text layer's content to its style ranges, frames and bounds; every part is nullable and
 * stays null until the record is filled.
 */
namespace Sketchport.Data;

/// <summary>A text layer's text, styles and shape.</summary>
public class PSText : PSData
{
    public string? styleId;

    public string? textKey;

    public PSTextWarp? warp;

    public string? orientation;

    public PSTextStyleRange[]? textStyleRange;

    public PSParagraphStyleRange[]? paragraphStyleRange;

    public PSTextShape[]? textShape;

    public PSBounds? boundingBox;

    public PSBounds? bounds;

    public PSTextClickPoint? textClickPoint;
}
