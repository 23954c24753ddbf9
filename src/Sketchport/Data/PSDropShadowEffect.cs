/*
 * Adds the shadow's own settings to the shared effect fields of PSBaseEffect.
 */
namespace Sketchport.Data;

/// <summary>A drop shadow.</summary>
public class PSDropShadowEffect : PSBaseEffect
{
    public string? mode;

    public float distance;

    public float localLightingAngle;

    public float blur;

    public bool useGlobalAngle;
}
