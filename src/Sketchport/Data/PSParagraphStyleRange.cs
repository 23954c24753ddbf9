namespace Sketchport.Data;

/// <summary>A paragraph style over a range of characters.</summary>
public class PSParagraphStyleRange : PSData
{
    public int @from = int.MaxValue;

    public int to;

    public PSParagraphStyle? paragraphStyle;
}
