/*
 * Holds at most one effect of each kind, as each slot is a single reference.
 */
namespace Sketchport.Data;

/// <summary>A layer's effects.</summary>
public class PSLayerEffects : PSData
{
    public int scale = int.MaxValue;

    public PSDropShadowEffect? dropShadow;

    public PSStrokeEffect? frameFX;

    public PSSolidFillEffect? solidFill;

    public PSGradientFillEffect? gradientFill;
}
