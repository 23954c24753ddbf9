namespace Halvern.StaticData.Data;

/// <summary>A row of a static-data record.</summary>
public sealed class TargetModifier
{
    public string tag = string.Empty;
    public float modifier;
}
