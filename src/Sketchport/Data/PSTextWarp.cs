namespace Sketchport.Data;

/// <summary>How a text is warped.</summary>
public class PSTextWarp : PSData
{
    public string? warpStyle;

    public float warpValue;

    public float warpPerspective;

    public float warpPerspectiveOther;

    public string? warpRotate;
}
