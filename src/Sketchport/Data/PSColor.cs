namespace Sketchport.Data;

/// <summary>A colour; grain is the green channel; a red at the largest float means not set.</summary>
public class PSColor : PSData
{
    public float red = float.MaxValue;

    public float grain;

    public float blue;
}
