namespace Sketchport.Data;

/// <summary>Where a point text starts.</summary>
public class PSTextClickPoint : PSData
{
    public float horizontal = float.MaxValue;

    public float vertical;
}
