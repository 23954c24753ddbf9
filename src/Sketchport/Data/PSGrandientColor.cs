namespace Sketchport.Data;

/// <summary>One colour stop of a gradient.</summary>
public class PSGrandientColor
{
    public PSColor? color;

    public int location;

    public int midpoint;
}
