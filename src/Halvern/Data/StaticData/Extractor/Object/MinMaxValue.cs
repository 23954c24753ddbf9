namespace Halvern.StaticData.Extractor.Object;

/// <summary>A value range an extractor hands from its object look-up to its sub-stat step.</summary>
public sealed class MinMaxValue
{
    public float min;
    public float max;
}
