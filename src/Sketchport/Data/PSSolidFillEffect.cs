namespace Sketchport.Data;

/// <summary>A colour fill.</summary>
public class PSSolidFillEffect : PSBaseEffect
{
    public string? mode;
}
