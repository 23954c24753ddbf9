namespace Sketchport.Data;

/// <summary>The colour stops of a gradient fill.</summary>
public class PSGradient
{
    public PSGrandientColor[]? colors;
}
