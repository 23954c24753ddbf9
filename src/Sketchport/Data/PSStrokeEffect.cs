namespace Sketchport.Data;

/// <summary>A stroke around the layer.</summary>
public class PSStrokeEffect : PSBaseEffect
{
    public float size;

    public string? mode;

    public string? paintType;

    public string? style;
}
