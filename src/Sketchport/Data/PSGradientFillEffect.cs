/*
 * Adds a gradient and how it is laid to PSBaseEffect's shared fields.
 */
namespace Sketchport.Data;

/// <summary>A gradient fill.</summary>
public class PSGradientFillEffect : PSBaseEffect
{
    public PSGradient? gradient;

    public int angle;

    public string? type;

    public bool reverse;

    public string? mode;
}
