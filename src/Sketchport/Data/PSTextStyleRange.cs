namespace Sketchport.Data;

/// <summary>A style over a range of characters.</summary>
public class PSTextStyleRange : PSData
{
    public int @from = int.MaxValue;

    public int to;

    public PSTextStyle? textStyle;
}
